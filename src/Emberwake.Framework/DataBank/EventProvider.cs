namespace Emberwake.Framework.DataBank;

/// <summary>
/// Process-wide registry of payload-less callbacks by key (a text, compared ordinally, or an object,
/// compared by its own equality). A set under a key holds each callback once and is kept when it
/// becomes empty.
/// </summary>
public static class EventProvider
{
    private static readonly Dictionary<object, CallbackSet<Action>> Sets = Create();

    public static void RegisterEvent(object key, Action callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(callback);
        if (!Sets.TryGetValue(key, out var set))
        {
            set = new CallbackSet<Action>();
            Sets.Add(key, set);
        }

        set.Add(callback);
    }

    public static void UnregisterEvent(object key, Action callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (callback is not null && Sets.TryGetValue(key, out var set))
        {
            set.Remove(callback);
        }
    }

    /// <summary>
    /// Calls the callbacks registered under <paramref name="key"/> when the call began, in registration
    /// order. A failing callback stops the notification and the failure reaches the caller.
    /// </summary>
    public static void Invoke(object key)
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
                snapshot[i]!();
            }
        }
        finally
        {
            set.EndWalk();
        }
    }

    private static Dictionary<object, CallbackSet<Action>> Create()
    {
        var sets = new Dictionary<object, CallbackSet<Action>>();
        DataBankRegistry.Track(sets.Clear);
        DataBankRegistry.TrackCallbacks(() => CallbackSets.Count(sets));
        return sets;
    }
}
