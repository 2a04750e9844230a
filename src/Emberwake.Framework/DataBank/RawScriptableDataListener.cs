/*
 * Subscribes to the asset's raw channel while enabled and forwards each boxed value to m_event;
 * the value already held at enable is not sent.
 */
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each raw (boxed) change of any value asset.</summary>
public class RawScriptableDataListener : Behaviour
{
    public ScriptableData? m_data;
    public BindableEvent<object?> m_event = new();

    protected override void OnEnable()
    {
        if (m_data is not null)
        {
            m_data.OnRawValueChange += Relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        // Reads m_data again, so it must still be the asset subscribed in OnEnable.
        if (m_data is not null)
        {
            m_data.OnRawValueChange -= Relay;
        }
    }

    private void Relay(object? value) => m_event?.Invoke(value);
}
