namespace Emberwake.Framework.DataBank;

/// <summary>A payload-less event under a key text; shares its callbacks with an event asset of that name.</summary>
public class EventAccessor : EventAccessorBase, IEvent
{
    public EventAccessor(string eventKey)
        : base(eventKey)
    {
    }

    public override void Invoke() => EventProvider.Invoke(eventKey);

    public virtual event Action OnInvoked
    {
        add => EventProvider.RegisterEvent(eventKey, value);
        remove => EventProvider.UnregisterEvent(eventKey, value);
    }
}
