namespace Emberwake.Framework.DataBank;

/// <summary>A data-bank event reached by a key text instead of an asset.</summary>
public abstract class EventAccessorBase : IKeyDisplayName, IKey
{
    public string eventKey;

    protected EventAccessorBase(string eventKey)
    {
        ArgumentNullException.ThrowIfNull(eventKey);
        this.eventKey = eventKey;
    }

    public virtual string KeyName => eventKey;

    public virtual object Key => eventKey;

    public abstract void Invoke();
}
