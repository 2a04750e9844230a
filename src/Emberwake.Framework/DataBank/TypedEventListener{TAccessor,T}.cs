using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// Relays each invocation of a keyed event with a payload to an authored bindable event; its own
/// invocations forward to the accessor.
/// </summary>
public abstract class TypedEventListener<TAccessor, T> : Behaviour
    where TAccessor : EventAccessor<T>
{
    public TAccessor? eventName;
    public BindableEvent<T> OnInvoked = new();

    public void Invoke(T value) => eventName?.Invoke(value);

    /// <summary>Forwards to the accessor, whose payload-less invocation reaches nobody.</summary>
    public void Invoke() => eventName?.Invoke();

    protected override void OnEnable()
    {
        if (eventName is not null)
        {
            eventName.OnInvoked += Relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        if (eventName is not null)
        {
            eventName.OnInvoked -= Relay;
        }
    }

    private void Relay(T value) => OnInvoked?.Invoke(value);
}
