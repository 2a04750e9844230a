namespace Emberwake.Framework.DataBank;

/// <summary>An event asset without payload, keyed by its name.</summary>
public class ScriptableEvent : BaseScriptableEvent, IEvent
{
    public override void Invoke() => EventProvider.Invoke(Name);

    public virtual event Action OnInvoked
    {
        add => EventProvider.RegisterEvent(Name, value);
        remove => EventProvider.UnregisterEvent(Name, value);
    }
}
