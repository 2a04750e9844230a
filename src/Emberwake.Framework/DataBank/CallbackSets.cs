/*
 * Sums the sizes of per-key callback sets, so one callback registered under two keys counts twice.
 */
namespace Emberwake.Framework.DataBank;

/// <summary>Counting helper for the callback registries.</summary>
internal static class CallbackSets
{
    public static int Count<TDelegate>(Dictionary<object, CallbackSet<TDelegate>> sets)
        where TDelegate : Delegate
    {
        var total = 0;
        foreach (var set in sets.Values)
        {
            total += set.Count;
        }

        return total;
    }
}
