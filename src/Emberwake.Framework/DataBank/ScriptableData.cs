namespace Emberwake.Framework.DataBank;

/// <summary>A value asset seen without its type: boxed value and the raw change channel.</summary>
public abstract class ScriptableData : ReferenceBase
{
    /// <summary>Editor-only switch; no run-time effect.</summary>
    public bool SaveRuntimeEditorChanges = false;

    /// <summary>Editor-only switch; no run-time effect.</summary>
    public bool AllowChangesInDrawer = true;

    /// <summary>The current value, boxed; a key never written throws <see cref="KeyNotFoundException"/>.</summary>
    public abstract object? RawValue { get; }

    /// <summary>Boxed copies of the changes made after the asset was enabled.</summary>
    public event Action<object?> OnRawValueChange
    {
        add => EventProvider<object?>.RegisterEvent(Key, value);
        remove => EventProvider<object?>.UnregisterEvent(Key, value);
    }

    /// <summary>The non-failing form of <see cref="RawValue"/>, for components that may run before a first write.</summary>
    internal abstract bool TryGetRawValue(out object? value);

    /// <summary>The text form of <see cref="RawValue"/>; empty when it is null or not yet written.</summary>
    public override string ToString() => TryGetRawValue(out var value) ? value?.ToString() ?? "" : "";
}
