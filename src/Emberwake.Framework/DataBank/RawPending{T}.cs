namespace Emberwake.Framework.DataBank;

/// <summary>The unboxed latest values of <see cref="RawChannel"/>'s deferred entries of type <typeparamref name="T"/>.</summary>
internal static class RawPending<T>
{
    private static readonly Dictionary<object, T> Values = Create();
    private static readonly Action<object> MaterializeAction = Materialize;

    public static void Defer(object key, T value)
    {
        Values[key] = value;
        RawChannel.Defer(key, MaterializeAction);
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
        DataBankRegistry.Track(values.Clear);
        return values;
    }
}
