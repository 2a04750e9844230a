using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each invocation of a typed event asset, with its payload, to an authored bindable event.</summary>
public abstract class ScriptableEventListenerBase<TEvent, T> : Behaviour
    where TEvent : ScriptableEvent<T>
{
    public TEvent? m_event;
    public BindableEvent<T> OnInvoked = new();

    protected override void OnEnable()
    {
        if (m_event is not null)
        {
            m_event.OnInvoked += Relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    protected virtual void Relay(T value) => OnInvoked?.Invoke(value);

    private void Unregister()
    {
        if (m_event is not null)
        {
            m_event.OnInvoked -= Relay;
        }
    }
}
