using Emberwake.Content.Autopilot;
using Emberwake.Desktop.Replays;
using Emberwake.Game.Flow;

namespace Emberwake.Desktop;

/// <summary>Steps the engine without a window: the same frames the window would run, at 1/60 s each.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Longest a level may take unattended before the run gives up on it (game seconds).</summary>
    public const float LevelTimeLimit = 600f;

    /// <summary>
    /// The level whose working set the later ones are held against (1-based), on its second play: the first
    /// cycle through the game's levels is the warm-up (each level's code first met, compiled, then optimised;
    /// the pools grown to what the levels ask), so a reference inside it measures the warm-up, not the game.
    /// </summary>
    public const int ReferenceLevel = 10;

    public static int Run(DesktopOptions options)
    {
        if (options.ReplayPath is not null)
        {
            return Replay(options);
        }

        using var session = SessionSetup.Create(options, device: null, replay: null, out var error);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return ExitCodes.Failure;
        }

        var code = options.Autoplay && options.Levels > 0 ? PlayLevels(options, session) : RunFrames(options, session);
        return SessionSetup.SaveRecording(session, Console.Out) ? code : ExitCodes.Failure;
    }

    private static int RunFrames(DesktopOptions options, GameSession session)
    {
        for (var frame = 0; frame < options.Frames; frame++)
        {
            session.Tick(FrameTime);
            if (frame == 0)
            {
                OptionNotices.Print(options, session, Console.Out);
            }
        }

        Console.WriteLine("Ran {0} frames headless.", options.Frames);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Lets the autopilot play <c>--levels</c> levels, printing each result with the endurance figures, measured
    /// once the next level's run has begun (so the finished level is gone), the same moment for every level; the
    /// counts are those of the level then in play, held against that level scene's own earlier figures.
    /// </summary>
    private static int PlayLevels(DesktopOptions options, GameSession session)
    {
        var results = new LevelResults();
        EnduranceCheck? check = null;
        var framesLeft = (int)(LevelTimeLimit / FrameTime);
        var printed = 0;
        for (var frame = 1; printed < options.Levels; frame++)
        {
            session.Tick(FrameTime);
            if (frame == 1)
            {
                OptionNotices.Print(options, session, Console.Out);
            }

            var before = results.Results.Count;
            results.Observe();
            framesLeft = results.Results.Count != before ? (int)(LevelTimeLimit / FrameTime) : framesLeft - 1;
            if (framesLeft <= 0)
            {
                Console.Error.WriteLine("emberwake: level {0} did not finish within {1} s of game time", results.Results.Count + 1, LevelTimeLimit);
                return ExitCodes.Failure;
            }

            // Measured at the same moment for every level: the next run has just begun on a fresh level.
            var running = GameManager.Instance?.State == GameManager.GameState.Game;
            if (printed < results.Results.Count && running)
            {
                var now = EnduranceFigures.Measure(session.Host);
                // Sized once the game's levels are known: they are by the first level's end.
                check ??= new EnduranceCheck(GameParams.Instance?.Levels.Count ?? 0, ReferenceLevel);
                var within = check.Add(LevelManager.Instance?.CurrentLevel?.SceneObject.Scene?.Name ?? string.Empty, now);
                Console.WriteLine("{0} | {1}{2}", results.Results[printed], now, within ? string.Empty : " | out of bounds");
                printed++;
            }
        }

        var wins = 0;
        foreach (var r in results.Results)
        {
            wins += r.Won ? 1 : 0;
        }

        Console.WriteLine("Played {0} levels: {1} won, {2} lost.", results.Results.Count, wins, results.Results.Count - wins);
        if (check?.CycleMeans() is { Count: > 0 } means)
        {
            var line = new System.Text.StringBuilder("Mean working set of each cycle of levels after the first (MB):");
            foreach (var mean in means)
            {
                line.Append(System.Globalization.CultureInfo.InvariantCulture, $" {mean / 1048576.0:0.0}");
            }

            Console.WriteLine(line.ToString());
        }

        if (check is { HasVerdict: true })
        {
            Console.WriteLine(
                check.Flat ? "Endurance: flat (working set never more than 5 % above level {0}'s; objects, listeners and callbacks as on the same level's first play after the first {1} levels)." : "Endurance: NOT flat (working set more than 5 % above level {0}'s, or objects, listeners or callbacks unlike on the same level's first play after the first {1} levels).",
                check.ReferenceIndex,
                GameParams.Instance?.Levels.Count ?? 0);
        }

        return ExitCodes.Ok;
    }

    /// <summary>Plays a replay in a throwaway data folder (the player's progress is never touched) and checks its hash.</summary>
    private static int Replay(DesktopOptions options)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(options.ReplayPath!);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine("emberwake: {0}", e.Message);
            return ExitCodes.Usage;
        }

        var folder = Path.Combine(Path.GetTempPath(), "emberwake-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            ulong hash;
            using (var session = SessionSetup.Create(options with { DataDir = folder }, device: null, file, out var error))
            {
                if (session is null)
                {
                    Console.Error.WriteLine(error);
                    return ExitCodes.Failure;
                }

                while (!session.Playback!.Finished)
                {
                    session.Tick(FrameTime);
                }

                hash = StateHash.Compute(session.Host);
            }

            var same = hash == file.FinalHash;
            Console.WriteLine("Replayed {0} frames: state hash {1:X16} ({2} the recording's {3:X16})", file.Frames.Count, hash, same ? "same as" : "differs from", file.FinalHash);
            return same ? ExitCodes.Ok : ExitCodes.Failure;
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
