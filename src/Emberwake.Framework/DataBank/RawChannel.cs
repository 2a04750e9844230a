namespace Emberwake.Framework.DataBank;

/// <summary>
/// Raw-store entries that value assets have updated while nobody listened on the raw channel. Their
/// values wait unboxed in <see cref="RawPending{T}"/> and are boxed into <c>DataProvider&lt;object&gt;</c>
/// only when that store is next used for the key, so per-frame value changes allocate nothing. What
/// anyone can observe is the same as boxing at once: nobody was there to be notified.
/// </summary>
internal static class RawChannel
{
    private static readonly Dictionary<object, Action<object>> Pending = Create();
    private static int s_room;

    public static void Defer(object key, Action<object> materialize) => Pending[key] = materialize;

    /// <summary>Boxes the key's deferred value into the raw store, if it has one.</summary>
    public static void Materialize(object key)
    {
        if (Pending.Count != 0 && Pending.Remove(key, out var materialize))
        {
            materialize(key);
        }
    }

    /// <summary>Room for one more deferred key (see <see cref="RawPending{T}.MakeRoom"/>).</summary>
    public static void MakeRoom() => Pending.EnsureCapacity(++s_room);

    private static Dictionary<object, Action<object>> Create()
    {
        var pending = new Dictionary<object, Action<object>>();
        DataBankRegistry.Track(() =>
        {
            pending.Clear();
            s_room = 0;
        });
        return pending;
    }
}
