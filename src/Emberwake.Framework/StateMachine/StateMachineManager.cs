using Emberwake.Engine;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Runs its description: before its first frame it creates the runner (which enters the starting state)
/// and only then publishes it as the description's runner; afterwards it ticks it every frame and
/// physics step while enabled.
/// </summary>
public class StateMachineManager : Behaviour
{
    private StateMachineRunner? _runner;

    public StateMachineDescription? description;

    public StateMachineRunner? Runner => _runner;

    protected override void OnStart()
    {
        if (description is null)
        {
            return;
        }

        if (description.StartingState is null)
        {
            Log.Error("The State Machine \"{0}\" needs a starting state.", description.Name);
            return;
        }

        _runner = new StateMachineRunner(description);
        description.Runner = _runner;
    }

    protected override void OnUpdate() => _runner?.Tick();

    protected override void OnPhysicsStep() => _runner?.PhysicsTick();
}
