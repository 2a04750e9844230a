/*
 * Collects figures into a fixed array so that adding one allocates nothing, and computes
 * statistics on request from the first Count entries. Clear only resets Count, leaving old values
 * to be overwritten.
 */
namespace Emberwake.FrameBench;

/// <summary>A preallocated run of per-frame figures, summarised as median and percentiles.</summary>
public sealed class FrameSamples(int capacity)
{
    private readonly double[] _values = new double[capacity];

    public int Count { get; private set; }

    public void Add(double value)
    {
        // Values past the capacity are dropped silently.
        if (Count < _values.Length)
        {
            _values[Count++] = value;
        }
    }

    public void Clear() => Count = 0;

    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return 0;
        }

        // Sorts a copy, which allocates, so the recorded order survives.
        var sorted = _values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        // Nearest rank: for p = 50 and four values, the rank is 2 and the index 1, the lower
        // middle. For p = 0 the index is -1, clamped to 0.
        var index = (int)Math.Ceiling(p / 100.0 * Count) - 1;
        return sorted[Math.Clamp(index, 0, Count - 1)];
    }

    public double Median => Percentile(50);

    public double Max => Percentile(100);

    public double Sum
    {
        get
        {
            var sum = 0.0;
            for (var i = 0; i < Count; i++)
            {
                sum += _values[i];
            }

            return sum;
        }
    }

    public int CountAbove(double threshold)
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            if (_values[i] > threshold)
            {
                n++;
            }
        }

        return n;
    }
}
