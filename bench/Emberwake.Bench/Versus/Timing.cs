namespace Emberwake.Bench.Versus;

/// <summary>A median time in milliseconds and the bytes allocated per operation.</summary>
public readonly record struct Timing(double Median, double BytesPerOp)
{
    public static Timing From(double[] times, double bytesPerOp)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Timing(sorted[sorted.Length / 2], bytesPerOp);
    }

    public override string ToString() => $"{Median:F3} ms ({BytesPerOp:F0} B)";
}
