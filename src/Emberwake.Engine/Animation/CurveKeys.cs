namespace Emberwake.Engine.Animation;

/// <summary>Shared key-time search for the curve types; keys are sorted by time.</summary>
internal static class CurveKeys
{
    /// <summary>
    /// Index i of the segment [times[i], times[i+1]] holding <paramref name="time"/> and the fraction in it.
    /// Callers handle the ends (before the first and after the last key) themselves.
    /// </summary>
    public static int FindSegment(float[] times, float time, out float fraction)
    {
        var lo = 0;
        var hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }

        var span = times[hi] - times[lo];
        fraction = span > 0f ? Math.Clamp((time - times[lo]) / span, 0f, 1f) : 1f;
        return lo;
    }

    /// <summary>Sorts keys by time, keeping the order of equal times (a step where two keys share a time).</summary>
    public static void SortStable<T>(float[] times, T[] values)
    {
        for (var i = 1; i < times.Length; i++)
        {
            var t = times[i];
            var v = values[i];
            var j = i - 1;
            while (j >= 0 && times[j] > t)
            {
                times[j + 1] = times[j];
                values[j + 1] = values[j];
                j--;
            }

            times[j + 1] = t;
            values[j + 1] = v;
        }
    }
}
