using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Raises the payload-less bank events "On" + state name + "Enter", "Exit", "Update" and "FixedUpdate",
/// where the state is the parent that runs this behaviour.
/// </summary>
public class BasicStateBehaviour : IStateBehaviour
{
    // The keys are built once per state name so the per-frame ticks allocate nothing.
    private string? _stateName;
    private string _enterKey = "";
    private string _exitKey = "";
    private string _updateKey = "";
    private string _physicsKey = "";

    public virtual string Name => "BasicStateBehaviour";

    public virtual void OnEnterState(IStateBehaviour? parentState)
    {
        if (Refresh(parentState))
        {
            EventProvider.Invoke(_enterKey);
        }
    }

    public virtual void OnExitState(IStateBehaviour? parentState)
    {
        if (Refresh(parentState))
        {
            EventProvider.Invoke(_exitKey);
        }
    }

    public virtual void OnUpdateState(IStateBehaviour? parentState)
    {
        if (Refresh(parentState))
        {
            EventProvider.Invoke(_updateKey);
        }
    }

    public virtual void OnPhysicsTick(IStateBehaviour? parentState)
    {
        if (Refresh(parentState))
        {
            EventProvider.Invoke(_physicsKey);
        }
    }

    /// <summary>Makes the event names for <paramref name="parentState"/> ahead of its first hook.</summary>
    internal void Prepare(IStateBehaviour parentState) => Refresh(parentState);

    private bool Refresh(IStateBehaviour? parentState)
    {
        var name = parentState?.Name;
        if (name is null)
        {
            return false;
        }

        if (!string.Equals(name, _stateName, StringComparison.Ordinal))
        {
            _stateName = name;
            _enterKey = "On" + name + "Enter";
            _exitKey = "On" + name + "Exit";
            _updateKey = "On" + name + "Update";
            _physicsKey = "On" + name + "FixedUpdate";
        }

        return true;
    }
}
