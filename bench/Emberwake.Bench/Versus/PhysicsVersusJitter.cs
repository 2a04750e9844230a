using System.Diagnostics;
using System.Numerics;

namespace Emberwake.Bench.Versus;

/// <summary>
/// Our physics and Jitter2 on the same scenes in one process, printing times and our speed as a multiple
/// of theirs (above 1 is faster). Run:
/// <c>dotnet run -c Release --project bench/Emberwake.Bench -- versus-jitter [threads] [piles|stacks|casts|sleeping]</c>.
/// </summary>
public static class PhysicsVersusJitter
{
    private const float Step60 = 1f / 60f;
    private const float GameStep = 0.02f;

    public static void Run(string[] args)
    {
        int threads = args.Length > 1 && int.TryParse(args[1], out int t) ? t : Environment.ProcessorCount;
        Console.WriteLine($"{Environment.ProcessorCount} logical cores; ours on {threads} threads; 1/60 s steps unless said.");
        Console.WriteLine();
        string only = args.Length > 2 ? args[2] : "all";
        if (only is "all" or "piles") Piles(threads);
        if (only is "all" or "stacks") Stacks(threads, jitter: only == "all");
        if (only is "all" or "casts") CastsVersus.Run();
        if (only is "all" or "sleeping") SleepingPile(threads);
    }

    private static void Piles(int threads)
    {
        Console.WriteLine("Settled piles, sleeping off: median ms per step over 300 steps (bytes the stepping thread allocated per step).");
        foreach (int count in new[] { 500, 1000, 2000 })
        {
            var ours1 = PileStep(new EmberwakeBoxWorld(1), count);
            var oursN = PileStep(new EmberwakeBoxWorld(threads), count);
            var jit1 = PileStep(new JitterBoxWorld(false), count);
            var jitN = PileStep(new JitterBoxWorld(true), count);
            Console.WriteLine($"  {count,5} boxes: ours 1T {ours1}, ours {threads}T {oursN}; Jitter2 1T {jit1}, default threads {jitN}");
            Console.WriteLine($"               ratio 1T vs 1T {jit1.Median / ours1.Median:F2}x; ours {threads}T vs Jitter2 default threads {jitN.Median / oursN.Median:F2}x");
        }

        Console.WriteLine();
    }

    /// <summary>Columns of boxes on a ground slab, close enough that neighbours touch now and then.</summary>
    internal static void BuildPile(IBoxWorld world, int count)
    {
        world.AddStaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        int height = 10;
        int columns = count / height;
        int side = (int)MathF.Ceiling(MathF.Sqrt(columns));
        for (int c = 0; c < columns; c++)
        {
            float x = (c % side) * 1.02f, z = (c / side) * 1.02f;
            for (int y = 0; y < height; y++) world.AddBox(new Vector3(x, 0.5f + y * 1.0f, z), Vector3.One);
        }
    }

    private static Timing PileStep(IBoxWorld world, int count)
    {
        using (world)
        {
            world.SetSleeping(false);
            BuildPile(world, count);
            for (int i = 0; i < 120; i++) world.Step(Step60);
            return Measure(world, 300, Step60);
        }
    }

    private static void Stacks(int threads, bool jitter)
    {
        Console.WriteLine("16 stacks of 10 boxes for 5 s: toppled, largest drift of any box (cm), largest sinking (cm).");
        foreach (float dt in new[] { Step60, GameStep })
        {
            foreach (bool offset in new[] { false, true })
            {
                foreach (bool sleeping in new[] { false, true })
                {
                    string label = $"{(dt == GameStep ? "0.02 s" : "1/60 s")}, {(offset ? "±3 cm offset" : "aligned")}, sleeping {(sleeping ? "on " : "off")}";
                    var ours = StackRun(new EmberwakeBoxWorld(threads), dt, offset, sleeping);
                    string jit = jitter ? StackRun(new JitterBoxWorld(true), dt, offset, sleeping).ToString() : "not run";
                    Console.WriteLine($"  {label}: ours {ours}; Jitter2 {jit}");
                }
            }
        }

        Console.WriteLine();
    }

    private static StackResult StackRun(IBoxWorld world, float dt, bool offset, bool sleeping)
    {
        using (world)
        {
            world.SetSleeping(sleeping);
            world.AddStaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
            var start = new Vector3[160];
            uint seed = 7;
            for (int s = 0; s < 16; s++)
            {
                float x = (s % 4) * 3f, z = (s / 4) * 3f;
                for (int y = 0; y < 10; y++)
                {
                    var p = new Vector3(x, 0.5f + y, z);
                    if (offset) p += new Vector3(Signed(ref seed), 0f, Signed(ref seed)) * 0.03f;
                    start[world.AddBox(p, Vector3.One)] = p;
                }
            }

            int steps = (int)MathF.Round(5f / dt);
            for (int i = 0; i < steps; i++) world.Step(dt);
            var r = new StackResult();
            for (int s = 0; s < 16; s++)
            {
                bool toppled = false;
                for (int y = 0; y < 10; y++)
                {
                    int i = s * 10 + y;
                    var p = world.PositionOf(i);
                    var d = p - start[i];
                    float drift = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                    if (drift > 0.5f || d.Y < -0.5f) toppled = true;
                    else
                    {
                        r.Drift = MathF.Max(r.Drift, drift);
                        r.Sinking = MathF.Max(r.Sinking, -d.Y);
                    }
                }

                if (toppled) r.Toppled++;
            }

            return r;
        }
    }

    /// <summary>−1 to 1 from a small linear congruential generator, the same on every run.</summary>
    private static float Signed(ref uint seed)
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) / (float)(1 << 23) - 1f;
    }

    /// <summary>0 to 1 from the same generator.</summary>
    internal static float Unit(ref uint seed)
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) / (float)(1 << 24);
    }

    private static void SleepingPile(int threads)
    {
        Console.WriteLine("A sleeping pile of 1,000 boxes: median ms per step (bytes per step), awake bodies.");
        var ours = SleepingStep(new EmberwakeBoxWorld(threads), out int oursAwake);
        var jit = SleepingStep(new JitterBoxWorld(true), out int jitAwake);
        Console.WriteLine($"  ours {ours} ({oursAwake} awake), Jitter2 {jit} ({jitAwake} awake), ratio {jit.Median / ours.Median:F1}x");
        Console.WriteLine();
    }

    private static Timing SleepingStep(IBoxWorld world, out int awake)
    {
        using (world)
        {
            world.SetSleeping(true);
            BuildPile(world, 1000);
            for (int i = 0; i < 600 && world.AwakeCount > 0; i++) world.Step(Step60);
            awake = world.AwakeCount;
            return Measure(world, 300, Step60);
        }
    }

    private static Timing Measure(IBoxWorld world, int steps, float dt)
    {
        var times = new double[steps];
        GC.Collect();

        // The stepping thread's own allocations: the whole process would also count the JIT's background work.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return Timing.From(times, bytes / (double)steps);
    }
}
