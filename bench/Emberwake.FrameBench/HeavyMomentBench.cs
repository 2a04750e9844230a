using System.Diagnostics;
using System.Globalization;
using Emberwake.Content.Loading;
using Emberwake.Content.Scenes;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;

namespace Emberwake.FrameBench;

/// <summary>
/// The game's heaviest moment, headless through the real content: a level loaded, the run started, every
/// obstacle broken at once, the enemies killed into ragdolls, the autopilot breathing fire; then 60 s of play
/// at 1/60 s per frame. Prints logic-plus-physics frame times, allocations, Gen0 collections and level loads.
/// </summary>
public static class HeavyMomentBench
{
    private const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        var level = Program.Option(args, "--level", 0);
        var seconds = Program.Option(args, "--seconds", 60);
        var ragdolls = Program.Option(args, "--ragdolls", 30);
        var disable = Array.IndexOf(args, "--disable") is var d and >= 0 && d + 1 < args.Length ? args[d + 1] : null;
        if (args.Contains("--find-allocations"))
        {
            return FindAllocations(level, seconds, ragdolls);
        }

        if (args.Contains("--ordinary"))
        {
            return Ordinary(level);
        }

        if (args.Contains("--no-rehearsal"))
        {
            PhysicsRehearsal.MaxSteps = 0;
        }

        // The first boot pays for the JIT; the second is what a level load costs once the program runs.
        var coldLoad = Boot(level, out var coldFrames);
        var warmLoad = Boot(level, out var warmFrames);
        Console.WriteLine("Level load (boot to the menu with the level ready): first in process {0:0.0} ms ({1} frames), again {2:0.0} ms ({3} frames)", coldLoad, coldFrames, warmLoad, warmFrames);

        // The first play of the process pays for first use (JIT, static tables, pools filling). The second is
        // steady play as a session meets it: the program keeps one engine for the session, so the level is
        // played a second time in the same game (reloaded after a whole first heavy minute).
        // A session meets its first burst after the menu and the run's first seconds, by when the physics
        // rehearsal the first level load started has long finished; here the first play would begin about
        // 0.3 s into the process, so it waits for it (--no-rehearsal-wait: it does not).
        if (!args.Contains("--no-rehearsal-wait"))
        {
            var waiting = Stopwatch.StartNew();
            var done = PhysicsRehearsal.Wait(TimeSpan.FromSeconds(10));
            Console.WriteLine("Physics rehearsal: {0} steps{1}; waited {2:0} ms for it before the first play{3}", PhysicsRehearsal.StepsDone,
                PhysicsRehearsal.Failure is { } failure ? $" (failed: {failure})" : string.Empty, waiting.Elapsed.TotalMilliseconds, done ? string.Empty : " (still running)");
        }

        var first = Play("first play in the process", level, seconds, ragdolls, disable, args.Contains("--types"), reload: false, args.Contains("--timeline"));
        var again = Play("played again in the same game", level, seconds, ragdolls, disable, args.Contains("--types"), reload: true);

        Console.WriteLine("Targets (first play / played again):");
        var met = true;
        met &= Target("median logic+physics <= 1.0 ms", first.Median <= 1.0, again.Median <= 1.0, "{0:0.000} / {1:0.000} ms", first.Median, again.Median);
        met &= Target("p99 logic+physics <= 2.5 ms", first.P99 <= 2.5, again.P99 <= 2.5, "{0:0.000} / {1:0.000} ms", first.P99, again.P99);
        met &= Target($"0 B allocated over {seconds} s", first.Bytes == 0, again.Bytes == 0, "{0} / {1} B", first.Bytes, again.Bytes);
        met &= Target($"no Gen0 collection over {seconds} s", first.Gen0 == 0, again.Gen0 == 0, "{0} / {1}", first.Gen0, again.Gen0);
        met &= Target("level load <= 100 ms", first.Load <= 100, again.Load <= 100, "{0:0.0} / {1:0.0} ms", first.Load, again.Load);
        Console.WriteLine("  boot to the menu with the level ready (not a target: the first includes start-up JIT): {0:0.0} / {1:0.0} ms", coldLoad, warmLoad);
        Console.WriteLine(met ? "All targets met." : "Some targets not met.");
        return 0;
    }

    private static bool Target(string name, bool first, bool again, string format, params object[] figures)
    {
        static string Word(bool ok) => ok ? "met" : "NOT MET";
        Console.WriteLine("  {0,-40} {1} / {2}  ({3})", name, Word(first), Word(again), string.Format(CultureInfo.InvariantCulture, format, figures));
        return first && again;
    }

    private readonly record struct ListedFrame(int Frame, GameManager.GameState? State, long Bytes, long Physics, long Logic);

    private readonly record struct PlayFigures(double Median, double P99, long Bytes, int Gen0, double Load);

    private static PlayFigures Play(string title, int level, int seconds, int ragdolls, string? disable, bool types, bool reload, bool timeline = false)
    {
        var pilot = new Content.Autopilot.Autopilot { ContinueAfterResult = false };
        using var host = new EngineHost(new EngineHostOptions { Seed = 1, InputSource = pilot });
        try
        {
            var loadClock = Stopwatch.StartNew();
            GameBoot.Start(host, ContentLoader.DefaultFolder, level, out _);
            var loadTicks = TickUntil(host, LevelReady, 600);
            var load = loadClock.Elapsed.TotalMilliseconds;
            TickUntil(host, () => GameManager.Instance?.State == GameManager.GameState.Game, 600);
            if (reload)
            {
                PlayUnmeasured(host, ragdolls, seconds);
                loadClock.Restart();
                GameManager.Instance!.Reload();
                TickUntil(host, () => GameManager.Instance?.State == GameManager.GameState.Menu, 600);
                loadTicks = TickUntil(host, LevelReady, 600);
                load = loadClock.Elapsed.TotalMilliseconds;
                TickUntil(host, () => GameManager.Instance?.State == GameManager.GameState.Game, 600);
            }

            for (var i = 0; i < 30; i++)
            {
                host.Tick(Step);
            }

            host.Tick(Step);
            FrameProbe.Attach();
            var burst = ragdolls > 0 ? Burst(ragdolls) : default;
            if (disable is not null)
            {
                Disable(disable);
            }

            var frames = seconds * 60;
            var all = new FrameSamples(frames);
            var firstSeconds = new FrameSamples(300);
            var physics = new FrameSamples(300);
            long physicsBytes = 0, logicBytes = 0;
            int physicsFrames = 0, logicFrames = 0, restFrames = 0;
            var logic = new FrameSamples(300);
            var allocated = new FrameSamples(frames);

            // By the state the frame ended in: the run's own frames, and the arena's and win screen's.
            var byState = new long[Enum.GetValues<GameManager.GameState>().Length];
            var framesByState = new int[byState.Length];

            // Settle the first frames' one-off work (pools filling, first fires) out of the steady figures.
            for (var i = 0; i < 2; i++)
            {
                host.Tick(Step);
            }

            var listed = new ListedFrame[256];
            var timelineMs = new double[timeline ? Math.Min(frames, 600) : 0];
            var listedCount = 0;
            using var sampler = types ? new AllocationSampler() : null;
            if (sampler is not null)
            {
                sampler.Recording = true;
            }

            // The clock is made before the count starts: the bench's own object is not the game's.
            var clock = new Stopwatch();
            var gen0 = GC.CollectionCount(0);
            var totalBytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                FrameProbe.Begin();
                clock.Restart();
                host.Tick(Step);
                var ms = clock.Elapsed.TotalMilliseconds;
                FrameProbe.End();
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated.Add(frameBytes);
                if (GameManager.Instance?.State is { } frameState && (int)frameState < byState.Length)
                {
                    byState[(int)frameState] += frameBytes;
                    framesByState[(int)frameState]++;
                }
                // Every allocating frame is listed: the figure is what is left to find.
                // Listed after the minute, so that printing is not counted.
                if (types && frameBytes > 0 && listedCount < listed.Length)
                {
                    listed[listedCount++] = new ListedFrame(i, GameManager.Instance?.State, frameBytes, FrameProbe.PhysicsBytes, FrameProbe.LogicBytes);
                }

                physicsBytes += FrameProbe.PhysicsBytes;
                logicBytes += FrameProbe.LogicBytes;
                physicsFrames += FrameProbe.PhysicsBytes > 0 ? 1 : 0;
                logicFrames += FrameProbe.LogicBytes > 0 ? 1 : 0;
                restFrames += allocated.Count > 0 && GC.GetAllocatedBytesForCurrentThread() - before - FrameProbe.PhysicsBytes - FrameProbe.LogicBytes > 0 ? 1 : 0;
                all.Add(ms);
                if (i < timelineMs.Length)
                {
                    timelineMs[i] = ms;
                }
                if (i < 300)
                {
                    firstSeconds.Add(ms);
                    physics.Add(FrameProbe.PhysicsMs);
                    logic.Add(FrameProbe.LogicMs);
                }
            }

            totalBytes = GC.GetAllocatedBytesForCurrentThread() - totalBytes;
            gen0 = GC.CollectionCount(0) - gen0;
            if (sampler is not null)
            {
                sampler.Recording = false;
                sampler.Print();
            }

            if (timeline)
            {
                // The first seconds after the burst, a line per half second: when the slow frames fall.
                for (var block = 0; block * 30 < timelineMs.Length; block++)
                {
                    double sum = 0, max = 0;
                    var over = 0;
                    for (var i = block * 30; i < (block + 1) * 30 && i < timelineMs.Length; i++)
                    {
                        sum += timelineMs[i];
                        max = Math.Max(max, timelineMs[i]);
                        over += timelineMs[i] > 2.5 ? 1 : 0;
                    }

                    Console.WriteLine("    frames {0,3}-{1,3}: mean {2:0.00} ms, max {3:0.00} ms, {4} over 2.5 ms", block * 30, (block * 30) + 29, sum / 30, max, over);
                }
            }

            for (var i = 0; i < listedCount; i++)
            {
                var f = listed[i];
                Console.WriteLine("    frame {0} ({1}): {2} B, physics {3} B, updates {4} B", f.Frame, f.State, f.Bytes, f.Physics, f.Logic);
            }

            var state = GameManager.Instance?.State.ToString() ?? "none";

            Console.WriteLine("Heaviest moment ({5}), level {0}: {1} obstacles broken ({2} pieces), {3} ragdolls, {4} bodies awake at the burst", level, burst.Obstacles, burst.Pieces, burst.Ragdolls, burst.AwakeBodies, title);
            Console.WriteLine("  logic+physics per frame over {0} s: median {1:0.000} ms  p99 {2:0.000} ms  max {3:0.000} ms", seconds, all.Median, all.Percentile(99), all.Max);
            Console.WriteLine("  first 5 s after the burst:        median {0:0.000} ms  p99 {1:0.000} ms  max {2:0.000} ms", firstSeconds.Median, firstSeconds.Percentile(99), firstSeconds.Max);
            Console.WriteLine("    of which physics median {0:0.000} p99 {1:0.000} ms; updates median {2:0.000} p99 {3:0.000} ms", physics.Median, physics.Percentile(99), logic.Median, logic.Percentile(99));
            Console.WriteLine("  allocated over {0} s: {1} B ({2} frames allocating, largest {3} B); Gen0 collections: {4}", seconds, totalBytes, allocated.CountAbove(0), allocated.Max, gen0);
            Console.WriteLine("    of which in physics steps {0} B, in updates {1} B, the rest (particles, destroys, scenes) {2} B; frames allocating in each: {3}, {4}, {5}", physicsBytes, logicBytes, totalBytes - physicsBytes - logicBytes, physicsFrames, logicFrames, restFrames);
            Console.Write("    by state at the frame's end:");
            foreach (var s in Enum.GetValues<GameManager.GameState>())
            {
                if (framesByState[(int)s] > 0)
                {
                    Console.Write(" {0} {1} B ({2} frames);", s, byState[(int)s], framesByState[(int)s]);
                }
            }

            Console.WriteLine();
            Console.WriteLine("  state at the end: {0}", state);
            Console.WriteLine("  level load of this play: {0:0.0} ms ({1} frames)", load, loadTicks);
            return new PlayFigures(all.Median, all.Percentile(99), totalBytes, gen0, load);
        }
        finally
        {
            DataBankRegistry.Reset();
        }
    }

    /// <summary>
    /// The level as a player meets it, the autopilot breaking what it burns as it goes: played once, reloaded, and
    /// played again in the same game, measuring the second run to its result.
    /// </summary>
    private static int Ordinary(int level)
    {
        var pilot = new Content.Autopilot.Autopilot { ContinueAfterResult = false };
        using var host = new EngineHost(new EngineHostOptions { Seed = 1, InputSource = pilot });
        try
        {
            BootIntoPlay(host, level);
            TickUntil(host, Finished, 60 * 120);
            GameManager.Instance!.Reload();
            TickUntil(host, () => GameManager.Instance?.State == GameManager.GameState.Menu, 600);
            TickUntil(host, LevelReady, 600);
            TickUntil(host, () => GameManager.Instance?.State == GameManager.GameState.Game, 600);

            var byState = new long[Enum.GetValues<GameManager.GameState>().Length];
            var framesByState = new int[byState.Length];
            var listed = new ListedFrame[64];
            var listedCount = 0;
            FrameProbe.Attach();
            long largest = 0;
            var allocating = 0;
            var frames = 0;
            var total = GC.GetAllocatedBytesForCurrentThread();
            while (!Finished() && frames < 60 * 120)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                FrameProbe.Begin();
                host.Tick(Step);
                FrameProbe.End();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0 && listedCount < listed.Length)
                {
                    listed[listedCount++] = new ListedFrame(host.Time.FrameCount, GameManager.Instance?.State, bytes, FrameProbe.PhysicsBytes, FrameProbe.LogicBytes);
                }

                frames++;
                largest = Math.Max(largest, bytes);
                allocating += bytes > 0 ? 1 : 0;
                if (GameManager.Instance?.State is { } state && (int)state < byState.Length)
                {
                    byState[(int)state] += bytes;
                    framesByState[(int)state]++;
                }
            }

            total = GC.GetAllocatedBytesForCurrentThread() - total;
            Console.WriteLine("Level {0} played again in the same game by the autopilot, {1} frames to {2}: {3} B allocated ({4} frames allocating, largest {5} B)",
                level, frames, GameManager.Instance?.State, total, allocating, largest);
            Console.Write("  by state at the frame's end:");
            foreach (var s in Enum.GetValues<GameManager.GameState>())
            {
                if (framesByState[(int)s] > 0)
                {
                    Console.Write(" {0} {1} B ({2} frames);", s, byState[(int)s], framesByState[(int)s]);
                }
            }

            Console.WriteLine();
            for (var i = 0; i < listedCount; i++)
            {
                var f = listed[i];
                Console.WriteLine("    frame {0} ({1}): {2} B, physics {3} B, updates {4} B", f.Frame, f.State, f.Bytes, f.Physics, f.Logic);
            }

            Console.WriteLine("  demolition fragments made: {0}", Engine.Demolition.DemolitionManager.Instance.GetComponentsInChildren<Engine.Demolition.DemolitionFragment>(includeInactive: true).Length);
            return 0;
        }
        finally
        {
            DataBankRegistry.Reset();
        }

        static bool Finished() => GameManager.Instance?.State is GameManager.GameState.Win or GameManager.GameState.Lose;
    }

    /// <summary>A heavy minute as <see cref="Play"/> makes it, not measured: what a session has met before its next level.</summary>
    private static void PlayUnmeasured(EngineHost host, int ragdolls, int seconds)
    {
        for (var i = 0; i < 31; i++)
        {
            host.Tick(Step);
        }

        if (ragdolls > 0)
        {
            Burst(ragdolls);
        }

        for (var i = 0; i < seconds * 60; i++)
        {
            host.Tick(Step);
        }
    }

    /// <summary>Switches off every behaviour whose type is named <paramref name="typeName"/> (a crude allocation bisection).</summary>
    private static int Disable(string typeName)
    {
        var all = new List<Behaviour>();
        SceneObject.FindObjectsOfType(all, includeInactive: true);
        var n = 0;
        foreach (var b in all)
        {
            if (b.GetType().Name == typeName)
            {
                b.Enabled = false;
                n++;
            }
        }

        return n;
    }

    /// <summary>Plays the heavy minute once per behaviour type with that type switched off; lists the types whose absence saves update bytes.</summary>
    private static int FindAllocations(int level, int seconds, int ragdolls)
    {
        // The first play pays for first use; compare against a second one.
        _ = UpdateBytes(level, seconds, ragdolls, null, out _);
        var baseline = UpdateBytes(level, seconds, ragdolls, null, out var types);
        Console.WriteLine("update bytes with every behaviour on: {0}", baseline);
        foreach (var type in types)
        {
            var bytes = UpdateBytes(level, seconds, ragdolls, type, out _);
            if (bytes < baseline * 0.8)
            {
                Console.WriteLine("  without {0}: {1} B", type, bytes);
            }
        }

        return 0;
    }

    /// <summary>Boots the game on <paramref name="level"/> and ticks until the autopilot is playing it.</summary>
    private static void BootIntoPlay(EngineHost host, int level)
    {
        GameBoot.Start(host, ContentLoader.DefaultFolder, level, out _);
        TickUntil(host, LevelReady, 600);
        TickUntil(host, () => GameManager.Instance?.State == GameManager.GameState.Game, 600);
    }

    private static long UpdateBytes(int level, int seconds, int ragdolls, string? without, out List<string> types)
    {
        var pilot = new Content.Autopilot.Autopilot { ContinueAfterResult = false };
        using var host = new EngineHost(new EngineHostOptions { Seed = 1, InputSource = pilot });
        try
        {
            BootIntoPlay(host, level);
            host.Tick(Step);
            FrameProbe.Attach();
            Burst(ragdolls);
            var all = new List<Behaviour>();
            SceneObject.FindObjectsOfType(all, includeInactive: true);
            types = all.Select(b => b.GetType().Name).Distinct().Order().ToList();
            if (without is not null)
            {
                Disable(without);
            }

            long bytes = 0;
            for (var i = 0; i < seconds * 60; i++)
            {
                FrameProbe.Begin();
                host.Tick(Step);
                FrameProbe.End();
                bytes += FrameProbe.LogicBytes;
            }

            return bytes;
        }
        finally
        {
            DataBankRegistry.Reset();
        }
    }

    private static bool LevelReady() =>
        LevelManager.HasInstance && LevelManager.Instance!.CurrentLevel is not null
        && GameManager.HasInstance && GameManager.Instance!.SceneObject.Scene!.FindInScene<Content.Wiring.MenuStarter>() is { LevelReady: true };

    private static double Boot(int level, out int frames)
    {
        using var host = new EngineHost(new EngineHostOptions { Seed = 1 });
        try
        {
            var clock = Stopwatch.StartNew();
            GameBoot.Start(host, ContentLoader.DefaultFolder, level, out _);
            frames = TickUntil(host, LevelReady, 600);
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            DataBankRegistry.Reset();
        }
    }

    private static int TickUntil(EngineHost host, Func<bool> done, int limit)
    {
        var frames = 0;
        while (!done() && frames < limit)
        {
            host.Tick(Step);
            frames++;
        }

        return frames;
    }

    private readonly record struct BurstFigures(int Obstacles, int Pieces, int Ragdolls, int AwakeBodies);

    /// <summary>Breaks every obstacle where it stands and kills enemies until <paramref name="ragdolls"/> fall.</summary>
    private static BurstFigures Burst(int ragdolls)
    {
        var level = LevelManager.Instance!.CurrentLevel!;
        var obstacles = level.SceneObject.GetComponentsInChildren<Obstacle>();
        foreach (var obstacle in obstacles)
        {
            // Pieces stay for the whole run, so the measured minute stays the heaviest.
            obstacle.piecesLifeTime = 0f;
            obstacle.damageable?.Kill();
        }

        // Levels hold fewer enemies than the heaviest moment asks for: copies stand beside the authored ones.
        var authored = level.SceneObject.GetComponentsInChildren<Enemy>();
        var enemies = new List<Enemy>(authored);
        for (var i = 0; enemies.Count < ragdolls && authored.Length > 0; i++)
        {
            var original = authored[i % authored.Length];
            var copy = SceneObject.Instantiate(original.SceneObject, original.Transform.Parent);
            copy.Transform.Position = original.Transform.Position + new System.Numerics.Vector3(0.6f * ((i / authored.Length) + 1), 0f, 0f);
            enemies.Add(copy.GetComponent<Enemy>()!);
        }

        // The copies came after the level's warm-up: give them what it gives the authored soldiers.
        if (enemies.Count > authored.Length)
        {
            LevelWarmup.ReserveAfterSpawn(level);
        }

        var killed = 0;
        foreach (var enemy in enemies)
        {
            if (killed >= ragdolls)
            {
                break;
            }

            if (enemy.damageable is { IsDead: false } d)
            {
                d.Kill();
                killed++;
            }
        }

        var pieces = 0;
        foreach (var obstacle in obstacles)
        {
            pieces += obstacle.ShatteredPieces.Count;
        }

        return new BurstFigures(obstacles.Length, pieces, killed, EngineHost.Current!.Physics.AwakeBodyCount);
    }
}
