namespace Emberwake.Framework.DataBank;

/// <summary>
/// A typed value asset. Each enable writes the authored <see cref="m_editorValue"/> to the bank (so a
/// reloaded asset is back at its authored value) and bridges later changes to the raw channel.
/// </summary>
public abstract class ScriptableData<T> : ScriptableData, IData<T>
{
    /// <summary>The authored value, written to the bank whenever the asset is enabled.</summary>
    public T m_editorValue = default!;

    public override object? RawValue => Value;

    public virtual T Value
    {
        get => DataProvider<T>.GetValue(Key);
        set => DataProvider<T>.SetValue(Key, value);
    }

    public virtual event Action<T> OnValueChange
    {
        add => DataProvider<T>.RegisterOnValueChange(Key, value);
        remove => DataProvider<T>.UnregisterOnValueChange(Key, value);
    }

    public virtual bool TryGetValue(out T value) => DataProvider<T>.TryGetValue(Key, out value);

    internal override bool TryGetRawValue(out object? value)
    {
        var found = TryGetValue(out var typed);
        value = typed;
        return found;
    }

    protected override void OnAssetEnable()
    {
        base.OnAssetEnable();
        var key = Key;
        DataProvider<T>.SetValue(key, m_editorValue);

        // Registered after the authored write, so that write is not forwarded; set semantics make
        // repeated enables harmless.
        DataProvider<T>.RegisterOnValueChangeInternal(key, Internal_RawEventCallback);

        // The raw copy's room and the change test (the first write above needed none), made now rather than
        // at the value's first change mid-game.
        RawPending<T>.Reserve(key);
        GC.KeepAlive(ValueEquality<T>.Comparer);
    }

    // The raw copy is boxed only when someone listens on the raw channel; otherwise it waits unboxed
    // until the raw store is next used for the key, with the same result.
    private void Internal_RawEventCallback(T value)
    {
        var key = Key;
        if (EventProvider<object?>.HasCallbacks(key))
        {
            DataProvider<object?>.SetValue(key, value);
        }
        else
        {
            RawPending<T>.Defer(key, value);
        }
    }
}
