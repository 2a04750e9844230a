namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Runs another state's behaviours as part of this one (their events carry the inner state's name).
/// Without a state it does nothing; nesting that leads back to a state whose same hook is running (a
/// cycle) is skipped instead of recursing without end. The runner reports such a cycle once, when it is
/// built, so the skip itself is quiet.
/// </summary>
public class NestedState : IStateBehaviour
{
    public State? state;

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

        return !state.IsRunning(hook);
    }
}
