/*
 * Registers Relay under the asset's name while enabled, so an EventAccessor invoking that same key
 * text also reaches OnInvoked.
 */
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each invocation of an event asset to an authored bindable event.</summary>
public class ScriptableEventListener : Behaviour
{
    public ScriptableEvent? m_event;
    public BindableEvent OnInvoked = new();

    protected override void OnEnable()
    {
        if (m_event is not null)
        {
            m_event.OnInvoked += Relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        if (m_event is not null)
        {
            // The key is the asset's name read at this moment, so it must match the name used in
            // OnEnable.
            m_event.OnInvoked -= Relay;
        }
    }

    private void Relay() => OnInvoked?.Invoke();
}
