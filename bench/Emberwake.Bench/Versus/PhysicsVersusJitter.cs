using System.Diagnostics;
using System.Numerics;

namespace Emberwake.Bench.Versus;

/// <summary>
/// Our physics and Jitter2 on the same scenes in one process, printing times and our speed as a multiple
/// of theirs (above 1 is faster). Run:
/// <c>dotnet run -c Release --project bench/Emberwake.Bench -- versus-jitter [threads] [piles|stacks|casts|sleeping|bursts]</c>;
/// threads 0 or left out means as many as Jitter2 uses by default.
/// </summary>
public static class PhysicsVersusJitter
{
    private const float Step60 = 1f / 60f;
    private const float GameStep = 0.02f;

    public static void Run(string[] args)
    {
        // By default ours runs on as many threads as Jitter2 picks for itself.
        int jitterThreads = Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion;
        int threads = args.Length > 1 && int.TryParse(args[1], out int t) && t > 0 ? t : jitterThreads;
        Console.WriteLine($"{Environment.ProcessorCount} logical cores; ours on {threads} threads, Jitter2 on its default {jitterThreads}; 1/60 s steps unless said.");
        Console.WriteLine();
        string only = args.Length > 2 ? args[2] : "all";
        if (only is "all" or "piles") Piles(threads);
        if (only is "all" or "stacks") Stacks(threads, jitter: only == "all");
        if (only is "all" or "casts") CastsVersus.Run();
        if (only is "all" or "sleeping") SleepingPile(threads);
        if (only is "all" or "bursts") Bursts(threads);
    }

    /// <summary>How much faster than Jitter2 on its default threads our threaded step should be on the 1,000 and 2,000 box piles.</summary>
    private const double PileTarget = 1.3;

    private static void Piles(int threads)
    {
        Console.WriteLine($"Settled piles, sleeping off: median ms per step over {Turns * StepsPerTurn} steps each, the two engines taking turns");
        Console.WriteLine("of 50 steps so both see the same machine (bytes allocated per step by all threads; about 1 B is the");
        Console.WriteLine("runtime's own background work, which an empty timing loop shows too: the bursts below count per step).");
        foreach (int count in new[] { 500, 1000, 2000 })
        {
            var (oursN, jitN) = Alternate(new EmberwakeBoxWorld(threads), new JitterBoxWorld(true), count);
            var (ours1, jit1) = Alternate(new EmberwakeBoxWorld(1), new JitterBoxWorld(false), count);
            double ratio = jitN.Median / oursN.Median;
            string verdict = count < 1000 ? "" : ratio >= PileTarget ? $" (target {PileTarget:F1}x: met)" : $" (target {PileTarget:F1}x: NOT met)";
            Console.WriteLine($"  {count,5} boxes, {threads} threads: ours {oursN}, Jitter2 {jitN}: ours {ratio:F2}x as fast{verdict}");
            Console.WriteLine($"  {count,5} boxes,  1 thread : ours {ours1}, Jitter2 {jit1}: ours {jit1.Median / ours1.Median:F2}x as fast");
        }

        Console.WriteLine();
    }

    private const int Turns = 6;
    private const int StepsPerTurn = 50;

    /// <summary>
    /// Both worlds built and settled, then stepped in turns (the order swapped each turn), so a busy spell on
    /// the shared machine falls on both; each world's threads rest while the other steps.
    /// </summary>
    private static (Timing Ours, Timing Theirs) Alternate(IBoxWorld ours, IBoxWorld theirs, int count)
    {
        using (ours)
        using (theirs)
        {
            foreach (var world in new[] { ours, theirs })
            {
                world.SetSleeping(false);
                BuildPile(world, count);
                for (int i = 0; i < 240; i++) world.Step(Step60);
            }

            // One untimed turn each first, so the timing loop itself is compiled and warm on both.
            var oursTimes = new double[Turns * StepsPerTurn];
            StepTurn(ours, oursTimes, 0);
            StepTurn(theirs, oursTimes, 0);
            var theirTimes = new double[Turns * StepsPerTurn];
            long oursBytes = 0, theirBytes = 0;
            Quiesce();
            for (int t = 0; t < Turns; t++)
            {
                bool oursFirst = t % 2 == 0;
                for (int k = 0; k < 2; k++)
                {
                    bool isOurs = (k == 0) == oursFirst;
                    long bytes = StepTurn(isOurs ? ours : theirs, isOurs ? oursTimes : theirTimes, t * StepsPerTurn);
                    if (isOurs) oursBytes += bytes;
                    else theirBytes += bytes;
                }
            }

            return (Timing.From(oursTimes, oursBytes / (double)oursTimes.Length), Timing.From(theirTimes, theirBytes / (double)theirTimes.Length));
        }
    }

    /// <summary>
    /// A collection, then its finalizers run and a second collection, so what the finalizer thread allocates
    /// does not land in a measurement.
    /// </summary>
    private static void Quiesce()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>One turn of steps, timed one by one; returns the bytes every thread allocated meanwhile.</summary>
    private static long StepTurn(IBoxWorld world, double[] times, int at)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < StepsPerTurn; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Step60);
            times[at + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        return GC.GetTotalAllocatedBytes(true) - before;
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

    private static void Stacks(int threads, bool jitter)
    {
        Console.WriteLine("16 stacks of 10 boxes for 5 s: toppled, largest drift of any box (cm), largest sinking (cm), bytes per step;");
        Console.WriteLine("held means none toppled and drift under 2 cm.");
        foreach (float dt in new[] { Step60, GameStep })
        {
            foreach (bool offset in new[] { false, true })
            {
                foreach (bool sleeping in new[] { false, true })
                {
                    string label = $"{(dt == GameStep ? "0.02 s" : "1/60 s")}, {(offset ? "±3 cm offset" : "aligned")}, sleeping {(sleeping ? "on " : "off")}";
                    var ours = StackRun(new EmberwakeBoxWorld(threads), dt, offset, sleeping);
                    string jit = jitter ? StackRun(new JitterBoxWorld(true), dt, offset, sleeping).ToString() : "not run";
                    string verdict = ours.Toppled == 0 && ours.Drift < 0.02f ? "held" : "NOT held";
                    Console.WriteLine($"  {label}: ours {ours} ({verdict}); Jitter2 {jit}");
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
            long before = 0;
            for (int i = 0; i < steps; i++)
            {
                // Allocations are counted over the second half, once the stacks have come to rest.
                if (i == steps / 2) before = GC.GetTotalAllocatedBytes(true);
                world.Step(dt);
            }

            var r = new StackResult { BytesPerStep = (GC.GetTotalAllocatedBytes(true) - before) / (double)(steps - steps / 2) };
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

    /// <summary>
    /// A pile blown apart again and again: once the pair and solver arrays have grown to the worst the bursts
    /// bring, nothing more should be allocated, on any thread.
    /// </summary>
    private static void Bursts(int threads)
    {
        Console.WriteLine("A pile of 1,000 boxes blown apart every 1.5 s, sleeping on and off: bytes allocated per step by all threads,");
        Console.WriteLine("over 8 bursts after 8 to warm up, and how many steps allocated anything; then the first 8 of a fresh world");
        Console.WriteLine("given room at load (PhysicsWorld.Reserve(1000, 4000)), as a level's first heavy moment.");
        foreach (bool sleeping in new[] { true, false })
        {
            using var world = new EmberwakeBoxWorld(threads);
            world.SetSleeping(sleeping);
            BuildPile(world, 1000);
            long reserveFrom = GC.GetAllocatedBytesForCurrentThread();
            world.World.Reserve(1000, 4000);
            long reserved = GC.GetAllocatedBytesForCurrentThread() - reserveFrom;
            for (int i = 0; i < 120; i++) world.Step(Step60);
            uint seed = 99;
            long bytes = 0, firstBytes = 0;
            int allocating = 0, steps = 0, firstAllocating = 0, firstSteps = 0;
            for (int burst = 0; burst < 16; burst++)
            {
                var centre = new Vector3(Unit(ref seed) * 10f, 0f, Unit(ref seed) * 10f);
                world.Burst(centre, 6f, 6f + Unit(ref seed) * 6f);
                for (int i = 0; i < 90; i++)
                {
                    long before = GC.GetTotalAllocatedBytes(true);
                    world.Step(Step60);
                    long step = GC.GetTotalAllocatedBytes(true) - before;
                    if (burst < 8)
                    {
                        firstBytes += step;
                        firstSteps++;
                        if (step > 0) firstAllocating++;
                        continue;
                    }

                    bytes += step;
                    steps++;
                    if (step > 0) allocating++;
                }
            }

            Console.WriteLine($"  sleeping {(sleeping ? "on " : "off")}: {bytes / (double)steps:F1} B per step, {allocating} of {steps} steps allocated ({world.AwakeCount} awake at the end){(bytes == 0 ? " (target 0 B: met)" : " (target 0 B: NOT met)")}");
            Console.WriteLine($"      first 8 bursts: {firstBytes / (double)firstSteps:F1} B per step, {firstAllocating} of {firstSteps} steps allocated (the room made at load: {reserved / 1024} KB)");
        }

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
            Measure(world, 300, Step60);
            return Measure(world, 300, Step60);
        }
    }

    private static Timing Measure(IBoxWorld world, int steps, float dt)
    {
        var times = new double[steps];
        Quiesce();

        // Every thread's allocations, the workers' included.
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        return Timing.From(times, bytes / (double)steps);
    }
}
