/*
 * Sums elapsed milliseconds per numbered slot: Start sets a shared timestamp, each Mark charges
 * the time since then to its slot and moves the timestamp on, and Report averages the sums over
 * Steps.
 */
using System.Diagnostics;

namespace Emberwake.Engine.Physics.Internal;

// TEMPORARY profiling aid.
public static class StepProfile
{
    public static readonly double[] Ms = new double[32];
    public static readonly string[] Names = new string[32];
    public static readonly long[] Bytes = new long[32];
    public static int Steps;
    public static string Info = "";
    private static long _t;

    public static bool Enabled;

    public static void Start() { if (Enabled) { _t = Stopwatch.GetTimestamp(); } }

    public static void Mark(int i, string name)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        Ms[i] += (now - _t) * 1000.0 / Stopwatch.Frequency;

        Names[i] = name;
        _t = now;
    }

    public static void Reset()
    {
        // Names are kept, so a slot marked earlier still shows in Report, as 0.000.
        Array.Clear(Ms);
        Array.Clear(Bytes);
        Steps = 0;
    }

    public static string BytesReport()
    {
        var sb = new System.Text.StringBuilder();
        // Raw sums, not divided by Steps as in Report.
        for (int i = 0; i < 32; i++) if (Names[i] != null && Bytes[i] != 0) sb.Append($"{Names[i]}={Bytes[i]} ");
        return sb.ToString();
    }

    public static string Report()
    {
        var sb = new System.Text.StringBuilder();
        double total = 0;
        // A sum of 6 ms over 3 steps prints 2.000; with Steps at 0 the divisor is 1, so the plain
        // sum prints.
        for (int i = 0; i < 32; i++) if (Names[i] != null) { sb.Append($"{Names[i]}={Ms[i] / Math.Max(1, Steps):F3} "); total += Ms[i]; }
        sb.Append($"total={total / Math.Max(1, Steps):F3}");
        return sb.ToString();
    }
}
