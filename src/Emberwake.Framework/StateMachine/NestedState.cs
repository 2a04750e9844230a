using Emberwake.Engine;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Runs another state's behaviours as part of this one (their events carry the inner state's name).
/// Without a state it does nothing; nesting that leads back to a state whose same hook is running (a
/// cycle) is skipped with an error instead of recursing without end.
/// </summary>
public class NestedState : IStateBehaviour
{
    public State? state;

    private bool _reportedCycle;

    public virtual string Name => "Nested" + state?.Name;

    public virtual void OnEnterState(IStateBehaviour? parentState)
    {
        if (CanRun(StateHook.Enter))
        {
            state!.OnEnterState(parentState);
        }
    }

    public virtual void OnExitState(IStateBehaviour? parentState)
    {
        if (CanRun(StateHook.Exit))
        {
            state!.OnExitState(parentState);
        }
    }

    public virtual void OnUpdateState(IStateBehaviour? parentState)
    {
        if (CanRun(StateHook.Update))
        {
            state!.OnUpdateState(parentState);
        }
    }

    public virtual void OnPhysicsTick(IStateBehaviour? parentState)
    {
        if (CanRun(StateHook.PhysicsTick))
        {
            state!.OnPhysicsTick(parentState);
        }
    }

    private bool CanRun(StateHook hook)
    {
        if (state is null)
        {
            return false;
        }

        if (!state.IsRunning(hook))
        {
            return true;
        }

        if (!_reportedCycle)
        {
            _reportedCycle = true;
            Log.Error("Nested state {0} leads back to itself (a cycle); the inner call is skipped", state.Name);
        }

        return false;
    }
}
