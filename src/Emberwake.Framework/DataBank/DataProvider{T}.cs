using System.Runtime.InteropServices;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// Process-wide store of the current <typeparamref name="T"/> value of every key; one store per value
/// type, so a key may hold an int here and a float in another store. A change is announced through
/// <see cref="EventProvider{T}"/> under the same key.
/// </summary>
/// <remarks>
/// A typed read is a single hash lookup and allocates nothing; so is a write of the value already held.
/// <c>DataProvider&lt;object&gt;</c> is the raw channel: boxed copies for consumers that do not know the type.
/// </remarks>
public static class DataProvider<T>
{
    private static readonly Dictionary<object, T> Values = Create();

    /// <summary>The stored value; a key that was never written throws <see cref="KeyNotFoundException"/>.</summary>
    public static T GetValue(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        MaterializeRaw(key);
        if (Values.TryGetValue(key, out var value))
        {
            return value;
        }

        throw new KeyNotFoundException($"No {typeof(T).Name} value was ever written under key '{key}'.");
    }

    public static bool TryGetValue(object key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        MaterializeRaw(key);
        if (Values.TryGetValue(key, out value!))
        {
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>
    /// Stores <paramref name="newValue"/> and notifies the key's callbacks, unless the key already holds
    /// an equal value. The first write to a key always notifies, even of the default value.
    /// </summary>
    public static void SetValue(object key, T newValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        MaterializeRaw(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out var existed);
        if (existed && ValueEquality<T>.Comparer.Equals(slot, newValue))
        {
            return;
        }

        // Stored before any callback runs, so callbacks that read the key see the new value.
        slot = newValue;
        EventProvider<T>.Invoke(key, newValue);
    }

    public static void RegisterOnValueChange(object key, Action<T> callback) =>
        EventProvider<T>.RegisterEvent(key, callback);

    public static void UnregisterOnValueChange(object key, Action<T> callback) =>
        EventProvider<T>.UnregisterEvent(key, callback);

    /// <summary>The framework's own entry point (the raw bridge); same set semantics as the public one.</summary>
    internal static void RegisterOnValueChangeInternal(object key, Action<T> callback) =>
        EventProvider<T>.RegisterEvent(key, callback);

    /// <summary>Stores without the change test or notification: for raw copies made while nobody listened.</summary>
    internal static void StoreSilently(object key, T value) => Values[key] = value;

    // Only the raw store has deferred entries; for value types the test folds away.
    private static void MaterializeRaw(object key)
    {
        if (typeof(T) == typeof(object))
        {
            RawChannel.Materialize(key);
        }
    }

    private static Dictionary<object, T> Create()
    {
        var values = new Dictionary<object, T>();
        DataBankRegistry.Track(values.Clear);
        return values;
    }
}
