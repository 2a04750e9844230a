using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Relays one transition of a machine (by start and end state, identity) to an authored bindable event.
/// It subscribes only when enabled while the machine already has a runner; one enabled earlier (with
/// the scene, before the manager's first frame) stays unsubscribed until it is enabled again.
/// </summary>
public class StateTransitionListener : Behaviour
{
    public StateMachineDescription? stateMachine;
    public State? startState;
    public State? endState;
    public BindableEvent<StateTransition> onTransition = new();

    public void OnTransitionEvent(StateTransition t)
    {
        if (t is not null && ReferenceEquals(t.startState, startState) && ReferenceEquals(t.endState, endState))
        {
            onTransition?.Invoke(t);
        }
    }

    protected override void OnEnable()
    {
        if (stateMachine?.Runner is not null)
        {
            EventProvider<StateTransition>.RegisterEvent("On" + stateMachine.Name + "Transition", OnTransitionEvent);
        }
    }

    protected override void OnDisable()
    {
        if (stateMachine?.Runner is not null)
        {
            EventProvider<StateTransition>.UnregisterEvent("On" + stateMachine.Name + "Transition", OnTransitionEvent);
        }
    }
}
