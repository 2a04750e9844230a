namespace Emberwake.Framework.DataBank;

/// <summary>
/// Process-wide registry of callbacks taking a <typeparamref name="T"/>, by key; one registry per payload
/// type. Change notifications of <see cref="DataProvider{T}"/> are invocations of this registry under
/// the value's key.
/// </summary>
public static class EventProvider<T>
{
    private static readonly Dictionary<object, CallbackSet<Action<T>>> Sets = Create();

    public static void RegisterEvent(object key, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(callback);
        if (!Sets.TryGetValue(key, out var set))
        {
            set = new CallbackSet<Action<T>>();
            Sets.Add(key, set);
        }

        set.Add(callback);
    }

    public static void UnregisterEvent(object key, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (callback is not null && Sets.TryGetValue(key, out var set))
        {
            set.Remove(callback);
        }
    }

    /// <summary>
    /// Calls, with <paramref name="value"/>, the callbacks registered under <paramref name="key"/> when
    /// the call began, in registration order. A callback added meanwhile waits for the next call; one
    /// removed meanwhile still gets its turn. A failing callback stops the notification and the failure
    /// reaches the caller.
    /// </summary>
    public static void Invoke(object key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Sets.TryGetValue(key, out var set))
        {
            return;
        }

        var snapshot = set.BeginWalk(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i]!(value);
            }
        }
        finally
        {
            set.EndWalk();
        }
    }

    internal static bool HasCallbacks(object key) => Sets.TryGetValue(key, out var set) && set.Count != 0;

    private static Dictionary<object, CallbackSet<Action<T>>> Create()
    {
        var sets = new Dictionary<object, CallbackSet<Action<T>>>();
        DataBankRegistry.Track(sets.Clear);
        DataBankRegistry.TrackCallbacks(() => CallbackSets.Count(sets));
        return sets;
    }
}
