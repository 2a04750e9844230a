/*
 * Registers its relay methods in the event bank while enabled, under the same "On" + state name +
 * hook keys that BasicStateBehaviour raises. A relay therefore runs only when something raises its
 * key, such as a BasicStateBehaviour among the state's behaviours. OnEnable and OnDisable each
 * build the keys from the state's name, so the state and its name must stay the same between the
 * two calls.
 */
using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Relays a state's bank events to authored bindable events. Only the bindable events that have
/// editor-set callbacks are subscribed when enabled.
/// </summary>
public class StateEventListener : Behaviour
{
    public State? state;
    public BindableEvent onEnterState = new();
    public BindableEvent onExitState = new();
    public BindableEvent onUpdateState = new();
    public BindableEvent onPhysicsTickState = new();

    public void OnEnterState() => onEnterState?.Invoke();

    public void OnExitState() => onExitState?.Invoke();

    public void OnUpdateState() => onUpdateState?.Invoke();

    public void OnPhysicsTickState() => onPhysicsTickState?.Invoke();

    protected override void OnEnable()
    {
        if (state is null)
        {
            return;
        }

        var name = state.Name;
        if (HasAuthoredCallbacks(onEnterState))
        {
            EventProvider.RegisterEvent("On" + name + "Enter", OnEnterState);
        }

        if (HasAuthoredCallbacks(onExitState))
        {
            EventProvider.RegisterEvent("On" + name + "Exit", OnExitState);
        }

        if (HasAuthoredCallbacks(onUpdateState))
        {
            EventProvider.RegisterEvent("On" + name + "Update", OnUpdateState);
        }

        if (HasAuthoredCallbacks(onPhysicsTickState))
        {
            // The key ends in "FixedUpdate", not "PhysicsTick", to match the one
            // BasicStateBehaviour raises.
            EventProvider.RegisterEvent("On" + name + "FixedUpdate", OnPhysicsTickState);
        }
    }

    protected override void OnDisable()
    {
        if (state is null)
        {
            return;
        }

        var name = state.Name;
        // Removes all four without repeating the callback checks, since the counts may have
        // changed since OnEnable.
        EventProvider.UnregisterEvent("On" + name + "Enter", OnEnterState);
        EventProvider.UnregisterEvent("On" + name + "Exit", OnExitState);
        EventProvider.UnregisterEvent("On" + name + "Update", OnUpdateState);
        EventProvider.UnregisterEvent("On" + name + "FixedUpdate", OnPhysicsTickState);
    }

    private static bool HasAuthoredCallbacks(BindableEvent? e) => e is not null && e.PersistentListenerCount > 0;
}
