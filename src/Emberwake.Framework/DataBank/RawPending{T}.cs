namespace Emberwake.Framework.DataBank;

/// <summary>The unboxed latest values of <see cref="RawChannel"/>'s deferred entries of type <typeparamref name="T"/>.</summary>
internal static class RawPending<T>
{
    private static readonly Dictionary<object, T> Values = Create();
    private static readonly Action<object> MaterializeAction = Materialize;
    private static int s_room;

    public static void Defer(object key, T value)
    {
        Values[key] = value;
        RawChannel.Defer(key, MaterializeAction);
    }

    /// <summary>
    /// Room for one more key: a value asset of this type, enabled at load, may defer a value in play, and a first
    /// deferral (or one more at once than before) grew the tables then.
    /// </summary>
    public static void MakeRoom()
    {
        Values.EnsureCapacity(++s_room);
        RawChannel.MakeRoom();
    }

    private static void Materialize(object key)
    {
        if (Values.Remove(key, out var value))
        {
            DataProvider<object?>.StoreSilently(key, value);
        }
    }

    private static Dictionary<object, T> Create()
    {
        var values = new Dictionary<object, T>();
        DataBankRegistry.Track(() =>
        {
            values.Clear();
            s_room = 0;
        });
        return values;
    }
}
