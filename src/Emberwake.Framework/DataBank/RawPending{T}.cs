using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// The unboxed latest values of <see cref="RawChannel"/>'s deferred entries of type <typeparamref name="T"/>.
/// A key keeps its entry once it has one (a flag says whether a value waits), so a store that has met its
/// keys never grows again; value assets reserve theirs when enabled.
/// </summary>
internal static class RawPending<T>
{
    private static readonly Dictionary<object, Entry> Values = Create();
    private static readonly Action<object> MaterializeAction = Materialize;

    /// <summary>Makes the key's entry ahead, waiting for nothing.</summary>
    public static void Reserve(object key)
    {
        CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out _);
        RawChannel.Reserve(key);
    }

    public static void Defer(object key, T value)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out _);
        entry.Value = value;
        entry.Waiting = true;
        RawChannel.Defer(key, MaterializeAction);
    }

    private static void Materialize(object key)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(Values, key);
        if (Unsafe.IsNullRef(ref entry) || !entry.Waiting)
        {
            return;
        }

        var value = entry.Value;
        entry.Value = default!;
        entry.Waiting = false;
        DataProvider<object?>.StoreSilently(key, value);
    }

    private static Dictionary<object, Entry> Create()
    {
        var values = new Dictionary<object, Entry>();
        DataBankRegistry.Track(values.Clear);
        return values;
    }

    private struct Entry
    {
        public T Value;
        public bool Waiting;
    }
}
