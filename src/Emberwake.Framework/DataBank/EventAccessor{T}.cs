namespace Emberwake.Framework.DataBank;

/// <summary>
/// An event carrying a <typeparamref name="T"/> under a key text. Unlike the event asset it has no
/// authored payload and does not feed the raw channel, so the payload-less <see cref="Invoke()"/> does nothing.
/// </summary>
public class EventAccessor<T> : EventAccessorBase, IEvent<T>
{
    public EventAccessor(string eventKey)
        : base(eventKey)
    {
    }

    public override void Invoke()
    {
    }

    public virtual event Action<T> OnInvoked
    {
        add => EventProvider<T>.RegisterEvent(eventKey, value);
        remove => EventProvider<T>.UnregisterEvent(eventKey, value);
    }

    public virtual void Invoke(T value) => EventProvider<T>.Invoke(eventKey, value);
}
