using Emberwake.Engine;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// A state asset: its hooks run its behaviours in list order, each given this state as parent (the
/// parent it receives is not used). Unset behaviours are skipped.
/// </summary>
public class State : DataAsset, IStateBehaviour
{
    public List<IStateBehaviour?> stateBehaviours = [];

    // Which hooks are running now, so a nested state that leads back here can be refused.
    private StateHook _running;

    public virtual void OnEnterState(IStateBehaviour? parentState) => Run(StateHook.Enter);

    public virtual void OnExitState(IStateBehaviour? parentState) => Run(StateHook.Exit);

    public virtual void OnUpdateState(IStateBehaviour? parentState) => Run(StateHook.Update);

    public virtual void OnPhysicsTick(IStateBehaviour? parentState) => Run(StateHook.PhysicsTick);

    /// <summary>Lets the behaviours that name their events after this state make those names now.</summary>
    internal void PrepareBehaviours()
    {
        if (stateBehaviours is null)
        {
            return;
        }

        foreach (var behaviour in stateBehaviours)
        {
            (behaviour as BasicStateBehaviour)?.Prepare(this);
        }
    }

    internal bool IsRunning(StateHook hook) => (_running & hook) != 0;

    private void Run(StateHook hook)
    {
        var behaviours = stateBehaviours;
        if (behaviours is null)
        {
            return;
        }

        _running |= hook;
        try
        {
            for (var i = 0; i < behaviours.Count; i++)
            {
                var behaviour = behaviours[i];
                switch (hook)
                {
                    case StateHook.Enter:
                        behaviour?.OnEnterState(this);
                        break;
                    case StateHook.Exit:
                        behaviour?.OnExitState(this);
                        break;
                    case StateHook.Update:
                        behaviour?.OnUpdateState(this);
                        break;
                    default:
                        behaviour?.OnPhysicsTick(this);
                        break;
                }
            }
        }
        finally
        {
            _running &= ~hook;
        }
    }
}
