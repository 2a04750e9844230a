/*
 * Subscribes to the asset's OnRawInvoked when enabled and passes each payload on to OnInvoked;
 * with no asset set, enabling does nothing.
 */
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each raw (boxed) payload of any event asset.</summary>
public class RawScriptableEventListener : Behaviour
{
    public BaseScriptableEvent? m_event;
    public BindableEvent<object?> OnInvoked = new();

    protected override void OnEnable()
    {
        if (m_event is not null)
        {
            m_event.OnRawInvoked += Relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    /// <summary>
    /// Disable and destroy both come here; m_event must still be the asset used in OnEnable.
    /// </summary>
    private void Unregister()
    {
        if (m_event is not null)
        {
            m_event.OnRawInvoked -= Relay;
        }
    }

    private void Relay(object? value) => OnInvoked?.Invoke(value);
}
