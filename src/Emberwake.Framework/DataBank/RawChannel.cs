using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// Raw-store entries that value assets have updated while nobody listened on the raw channel. Their
/// values wait unboxed in <see cref="RawPending{T}"/> and are boxed into <c>DataProvider&lt;object&gt;</c>
/// only when that store is next used for the key, so per-frame value changes allocate nothing. What
/// anyone can observe is the same as boxing at once: nobody was there to be notified. A key keeps its
/// entry (empty when nothing waits), so the table stops growing once it has met every key.
/// </summary>
internal static class RawChannel
{
    private static readonly Dictionary<object, Action<object>?> Pending = Create();
    private static int s_waiting;

    /// <summary>Makes the key's entry ahead, with nothing waiting.</summary>
    public static void Reserve(object key) => Pending.TryAdd(key, null);

    public static void Defer(object key, Action<object> materialize)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Pending, key, out _);
        if (slot is null)
        {
            s_waiting++;
        }

        slot = materialize;
    }

    /// <summary>Boxes the key's deferred value into the raw store, if it has one.</summary>
    public static void Materialize(object key)
    {
        if (s_waiting == 0)
        {
            return;
        }

        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(Pending, key);
        if (Unsafe.IsNullRef(ref slot) || slot is not { } materialize)
        {
            return;
        }

        slot = null;
        s_waiting--;
        materialize(key);
    }

    private static Dictionary<object, Action<object>?> Create()
    {
        var pending = new Dictionary<object, Action<object>?>();
        DataBankRegistry.Track(() =>
        {
            pending.Clear();
            s_waiting = 0;
        });
        return pending;
    }
}
