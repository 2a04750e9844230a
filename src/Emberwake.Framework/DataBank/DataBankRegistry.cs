namespace Emberwake.Framework.DataBank;

/// <summary>
/// Knows every value store and handler registry created so far, so that tests and a fresh engine host
/// can start from an empty bank. The game itself never resets: the bank lives for the whole process.
/// </summary>
public static class DataBankRegistry
{
    private static readonly List<Action> Clearers = [];
    private static readonly List<Func<int>> Counters = [];

    /// <summary>How many change and event callbacks are registered, over every type: flat across levels when nothing leaks.</summary>
    public static int CallbackCount
    {
        get
        {
            lock (Counters)
            {
                var total = 0;
                foreach (var count in Counters)
                {
                    total += count();
                }

                return total;
            }
        }
    }

    /// <summary>Empties every store and registry (values and callbacks) of every type.</summary>
    public static void Reset()
    {
        lock (Clearers)
        {
            foreach (var clear in Clearers)
            {
                clear();
            }
        }
    }

    internal static void Track(Action clear)
    {
        // Static constructors of different closed generic types may run on different threads.
        lock (Clearers)
        {
            Clearers.Add(clear);
        }
    }

    internal static void TrackCallbacks(Func<int> count)
    {
        lock (Counters)
        {
            Counters.Add(count);
        }
    }
}
