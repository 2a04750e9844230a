/*
 * Tests EnduranceCheck, which judges a series of figures taken level by level, and
 * EnduranceFigures.Measure, which reads the memory in use. The tests of the verdict feed in
 * made-up figures, so no game is played. The test of the measure holds 64 MB first in the managed
 * heap, then in the native one, and compares each reading with one taken before. The last test
 * calls ProcessMemory directly, on Linux only.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Emberwake.Testing;

namespace Emberwake.Desktop.Tests.Program;

/// <summary>The long run's leak check: what it measures, and what it calls flat.</summary>
public sealed class EnduranceTests
{
    private const long Megabyte = 1L << 20;

    /// <summary>
    /// Only size, objects and listeners vary; the other figures are constant and cannot sway the
    /// verdict.
    /// </summary>
    private static EnduranceFigures Figures(double megabytes, int objects = 1000, int listeners = 40) =>
        new((long)(megabytes * Megabyte), 0, 0, 0, objects, listeners, 41, 3);

    /// <summary>
    /// The switch in the test matches these names as text. A name without a case, such as "flat",
    /// runs on unchanged figures, so rename a run in both places.
    /// </summary>
    public static TheoryData<string, bool> Runs => new()
    {
        { "flat", true },
        { "grows 6 % after the reference", false },
        { "falls 6 % below the reference", true },
        { "grows before the reference only", true },
        { "grows 6 % over the reference in the warm-up", false },
        { "a listener more on a level's later play", false },
        { "2 % more objects on a level's later play", true },
        { "6 % more objects on a level's later play", false },
        { "pools grow in the warm-up", true },
    };

    /// <summary>Two levels, "A" and "B", played in turn six times; the warm-up is the first cycle (A, B), the reference the run's level 2 (B, in the warm-up).</summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_is_flat_only_while_memory_stays_near_the_reference_and_each_level_keeps_its_counts(string run, bool flat)
    {
        var check = new EnduranceCheck(warmUp: 2, referenceLevel: 2);
        for (var i = 0; i < 12; i++)
        {
            var level = i % 2 == 0 ? "A" : "B";
            // A measures 100 MB with 1000 objects, B 101 MB with 1300. The reference is i = 1, so
            // 101 MB unless a case changes it.
            var size = 100.0 + (i % 2);
            var objects = 1000 + (i % 2 * 300);
            var listeners = 40;
            // The last three plays of A: i = 6, 8 and 10.
            var later = i >= 6 && level == "A";
            var warmingUp = i < 2;
            switch (run)
            {
                // A play of B: 107 against the reference's 101 is 5.9 % more.
                case "grows 6 % after the reference" when i == 9:
                    size = 107;
                    break;
                case "falls 6 % below the reference" when i == 9:
                    size = 94;
                    break;
                // Lowers the reference itself to 100, so the 107 at i = 2 is 7 % above it.
                case "grows 6 % over the reference in the warm-up" when i == 1:
                    size = 100;
                    break;
                case "grows 6 % over the reference in the warm-up" when i == 2:
                    size = 107;
                    break;
                case "grows before the reference only":
                    // Gives 80, then 100 at the reference; the later 100 and 101 stay within 1 %
                    // of it.
                    size = i < 2 ? 80 + (i * 20) : size;
                    break;
                case "a listener more on a level's later play" when later:
                    // One listener on top of 40 is enough to fail, while objects have some
                    // tolerance: 20 more on 1000 pass and 60 more do not.
                    listeners++;
                    break;
                case "2 % more objects on a level's later play" when later:
                    objects += 20;
                    break;
                case "6 % more objects on a level's later play" when later:
                    objects += 60;
                    break;
                case "pools grow in the warm-up" when warmingUp:
                    // Both levels of the first cycle get lower counts and the run must still be
                    // flat, so later plays are not held to the counts of the warm-up.
                    objects -= 100;
                    listeners--;
                    break;
            }

            check.Add(level, Figures(size, objects, listeners));
        }

        Assert.True(check.HasVerdict);
        Assert.Equal(flat, check.Flat);
        // Twelve plays make six cycles of two levels, and the warm-up cycle has no mean.
        Assert.Equal(5, check.CycleMeans().Count);
    }

    [Fact]
    public void A_leak_too_slow_for_the_band_shows_in_the_cycle_means()
    {
        var check = new EnduranceCheck(warmUp: 3, referenceLevel: 1);
        for (var i = 0; i < 30; i++)
        {
            // 30 KB more every level, over levels of three sizes.
            check.Add("L" + (i % 3), Figures(60.0 + (i % 3) + (i * 0.03)));
        }

        var means = check.CycleMeans();
        // The last play measures 60 + 2 + 0.87 = 62.87 MB, 4.8 % above the reference's 60, which
        // still counts as flat.
        Assert.True(check.Flat);
        Assert.Equal(9, means.Count);
        // Each cycle holds all three sizes, so they cancel out and each mean is 0.09 MB above the
        // one before.
        for (var c = 1; c < means.Count; c++)
        {
            Assert.True(means[c] > means[c - 1]);
        }
    }

    [Fact]
    public void The_measure_sees_memory_held_in_the_managed_or_the_native_heap_and_not_memory_let_go()
    {
        using var host = new TestHost();
        var before = EnduranceFigures.Measure(host.Engine);

        var held = Hold(64);
        var holding = EnduranceFigures.Measure(host.Engine);
        // Keeps the array reachable until the measure is done; otherwise the collector could take
        // it earlier.
        GC.KeepAlive(held);
        held = null;
        var native = Marshal.AllocHGlobal((nint)(64 * Megabyte));
        EnduranceFigures nativeHeld;
        try
        {
            // Touch every page, so it is resident.
            for (var at = 0; at < 64 * Megabyte; at += 4096)
            {
                Marshal.WriteByte(native, at, 1);
            }

            nativeHeld = EnduranceFigures.Measure(host.Engine);
        }
        finally
        {
            Marshal.FreeHGlobal(native);
        }

        var after = EnduranceFigures.Measure(host.Engine);

        Assert.InRange(holding.WorkingSet - before.WorkingSet, 56 * Megabyte, 80 * Megabyte);
        // Other tests' leftovers may be collected between the two measures, so the band is wide on both sides.
        Assert.InRange(holding.Heap - before.Heap, 56 * Megabyte, 72 * Megabyte);
        // The managed array has been let go by now. Were it still counted, the difference would be
        // near 128 MB and outside the band.
        Assert.InRange(nativeHeld.WorkingSet - before.WorkingSet, 56 * Megabyte, 80 * Megabyte);
        Assert.InRange(nativeHeld.Anonymous - before.Anonymous, 56 * Megabyte, 80 * Megabyte);

        // Let go, the memory goes back to the system: the collector's empty regions are not counted.
        Assert.True(after.HasMemoryWithin(before, EnduranceCheck.Share), $"{before.WorkingSet / Megabyte} MB before, {after.WorkingSet / Megabyte} MB after");
    }

    [Fact]
    public void The_c_heap_is_trimmed_and_memory_is_read_where_the_system_says()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.True(ProcessMemory.TrimNativeHeap(), "malloc_trim was not found in libc.so.6");
        var (anonymous, files) = ProcessMemory.Resident();
        Assert.True(anonymous > 0 && files > 0);
    }

    /// <summary>
    /// Without inlining, no hidden copy of the reference stays in the caller's frame, so clearing
    /// held really lets the array go.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static byte[] Hold(int megabytes)
    {
        var bytes = new byte[megabytes * Megabyte];
        // Writing to the whole array makes its pages resident, which the working set needs in
        // order to show them.
        Array.Fill(bytes, (byte)1);
        return bytes;
    }
}
