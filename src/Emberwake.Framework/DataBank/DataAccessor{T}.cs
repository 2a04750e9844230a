namespace Emberwake.Framework.DataBank;

/// <summary>
/// A typed data-bank value under a key text. A value asset whose name is that text (and which uses its
/// name as key) reads and writes the same value. Nothing is cached: each read is a store lookup.
/// </summary>
public class DataAccessor<T> : DataAccessor, IData<T>
{
    public DataAccessor(string dataKey)
        : base(dataKey)
    {
    }

    public virtual T Value
    {
        get => DataProvider<T>.GetValue(dataKey);
        set => DataProvider<T>.SetValue(dataKey, value);
    }

    public virtual event Action<T> OnValueChange
    {
        add => DataProvider<T>.RegisterOnValueChange(dataKey, value);
        remove => DataProvider<T>.UnregisterOnValueChange(dataKey, value);
    }

    public virtual bool TryGetValue(out T value) => DataProvider<T>.TryGetValue(dataKey, out value);

    public static implicit operator T(DataAccessor<T> accessor)
    {
        ArgumentNullException.ThrowIfNull(accessor);
        return accessor.Value;
    }

    /// <summary>The text form of the value; empty while the key holds nothing or a null (never throws).</summary>
    public override string ToString() => TryGetValue(out var value) ? value?.ToString() ?? "" : "";
}
