namespace Emberwake.Framework.DataBank;

/// <summary>An event asset. Events are always keyed by the asset's name, whatever <see cref="ReferenceBase.UseNameAsKey"/> says.</summary>
public abstract class BaseScriptableEvent : ReferenceBase
{
    public override object Key => Name;

    /// <summary>Boxed payloads of every invocation with a payload.</summary>
    public event Action<object?> OnRawInvoked
    {
        add => EventProvider<object?>.RegisterEvent(Name, value);
        remove => EventProvider<object?>.UnregisterEvent(Name, value);
    }

    public abstract void Invoke();
}
