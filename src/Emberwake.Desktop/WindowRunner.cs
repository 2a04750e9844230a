using Emberwake.Content.Autopilot;
using Emberwake.Desktop.Input;
using Emberwake.Desktop.Rendering;
using Emberwake.Desktop.Screens;
using Emberwake.Engine;
using Emberwake.Game.Settings;
using Raylib_cs;

namespace Emberwake.Desktop;

/// <summary>Opens the raylib window and runs the frame loop until it closes, a frame limit or a screenshot.</summary>
public static class WindowRunner
{
    private const int DefaultFrameRate = 60;

    // The frames of the window's start: the methods the window's thread first compiles in them are what its JIT profile records.
    private const int StartFrames = 60;

    /// <summary>The file in the data folder where a start records the methods it compiled (see <see cref="RecordJitProfile"/>).</summary>
    public const string JitProfileName = "startup.jitprofile";

    /// <summary>The methods the window's thread first compiled, once the window was up (see <see cref="EarlySession"/>).</summary>
    public const string WindowJitProfileName = "window.jitprofile";

    public static int Run(DesktopOptions options)
    {
        // The paths' checks and the data folder's lock run on the worker while the window opens; their refusal
        // still comes first, before the display's and the window's, and nothing is written before the lock.
        var early = EarlySession.Begin(options, () => new RaylibInputSource(), openDataFolder: true);
        using (early)
        {
            return Run(options, early);
        }
    }

    private static int Run(DesktopOptions options, EarlySession early)
    {
        if (!DisplayProbe.HasDisplay())
        {
            early.Stop();
            if (early.WaitForDataFolder() is { Refusal: not null } refused)
            {
                return refused.Refuse();
            }

            early.Abandon();
            Console.Error.WriteLine(DisplayProbe.MissingDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // Multisampling applies to the window's own framebuffer only (render textures get none).
        // Fullscreen is entered once the window is open, at the monitor's size (see WindowMode).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Emberwake");
        DataFolderAccess? access;
        try
        {
            access = early.WaitForDataFolder();
        }
        catch
        {
            CloseOpenWindow();
            throw;
        }

        if (access is { Refusal: not null })
        {
            CloseOpenWindow();
            return access.Refuse();
        }

        if (!Raylib.IsWindowReady())
        {
            early.Abandon();
            Console.Error.WriteLine("Could not open the window (no usable OpenGL 3.3 display?).");
            return ExitCodes.Failure;
        }

        var renderer = GlInfo.Renderer();
        if (GlInfo.IsSoftware(renderer) && Environment.GetEnvironmentVariable("EMBERWAKE_MSAA") != "1")
        {
            GlInfo.DisableMultisampling();
            if (options.Dev)
            {
                Console.WriteLine("Software OpenGL ({0}): multisampling off to keep 60 fps.", renderer);
            }
        }

        if (!GlfwMouseHook.TryInstall(out var hookProblem) && options.Dev)
        {
            Console.WriteLine("Mouse clicks shorter than a frame may be missed: {0}.", hookProblem);
        }

        // Esc belongs to the game (pause); only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        var exitCode = ExitCodes.Ok;
        try
        {
            using var session = early.Finish(out var error);
            if (session is null)
            {
                Console.Error.WriteLine(error);
                return ExitCodes.Failure;
            }

            using var shell = new ProgramShell(options, GameSettings.Current, session.Keyboard);
            shell.Start(withSound: Environment.GetEnvironmentVariable(ProgramShell.NoAudioSetting) != "1");
            using var view = new GameView(options.Dev);
            exitCode = Loop(options, session, view, shell, early);
            early.StartIsOver();
            if (!SessionSetup.SaveRecording(session, Console.Out))
            {
                exitCode = ExitCodes.Failure;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Emberwake stopped: {0}", e);
            exitCode = ExitCodes.Failure;
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    private static void CloseOpenWindow()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// .NET's multi-core JIT: the methods this start compiles (generic code over our value types, which the
    /// ahead-of-time images cannot hold) are recorded in the data folder, and the next start compiles them on a
    /// background thread before the first frame asks for them. A missing or stale profile only costs that help.
    /// </summary>
    public static void RecordJitProfile(string dataFolder, string name)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
        System.Runtime.ProfileOptimization.StartProfile(name);
    }

    /// <summary>Stops recording the profile <see cref="RecordJitProfile"/> started and writes it (about 15 ms for 500 methods).</summary>
    public static void StopJitProfile() => System.Runtime.ProfileOptimization.StartProfile(null);

    /// <summary>
    /// Paces the window at the game's <c>Time.TargetFrameRate</c> (-1 or 0: the platform's 60). Screenshot runs
    /// are not paced: they step at a fixed 1/60 s and want the picture soon.
    /// </summary>
    private static int ApplyFrameRate(DesktopOptions options, int requested, int applied)
    {
        var rate = options.FixedStep ? 0 : requested > 0 ? requested : DefaultFrameRate;
        if (rate != applied)
        {
            Raylib.SetTargetFPS(rate);
        }

        return rate;
    }

    /// <summary>
    /// The time the engine is stepped by for a frame that took <paramref name="measuredSeconds"/>: the measured
    /// time as it is. The engine alone caps a long frame (<c>Time.MaximumDeltaTime</c>, 1/3 s), so game time slows
    /// down over a stall while real time stays true. Screenshot runs step a fixed 1/60 s.
    /// </summary>
    public static float FrameDelta(DesktopOptions options, float measuredSeconds) =>
        options.FixedStep ? HeadlessRunner.FrameTime : measuredSeconds;

    private static int Loop(DesktopOptions options, GameSession session, GameView view, ProgramShell shell, EarlySession early)
    {
        var frame = 0;
        var appliedRate = 0;
        var results = new LevelResults();
        // Measures every frame, however it ended: raylib's own clock stops while the present thread shows them.
        var pacer = new FramePacer();
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            appliedRate = ApplyFrameRate(options, session.Host.Time.TargetFrameRate, appliedRate);
            var dt = FrameDelta(options, frame == 1 ? Raylib.GetFrameTime() : pacer.LastFrameSeconds);
            view.BeginFrame();
            if (frame > 1 || !early.FirstFrameTicked)
            {
                shell.BeforeTick();
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                session.Tick(dt);
            }
            else
            {
                // The worker ran frame 1's tick at the requested size; from frame 2 on the window's own size counts.
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            if (frame == 1)
            {
                OptionNotices.Print(options, session, Console.Out);
            }

            Raylib.BeginDrawing();
            view.Draw();
            if (options.ScreenshotPath is not null && frame == options.AtFrame)
            {
                var saved = ScreenCapture.SaveCurrentFrame(options.ScreenshotPath, out var error, view);
                EndFrame(view, pacer, appliedRate);
                if (!saved)
                {
                    Console.Error.WriteLine("Screenshot failed: {0}", error);
                    return ExitCodes.Failure;
                }

                Console.WriteLine(
                    "Saved frame {0} to {1} ({2} draw calls, {3} instances)",
                    frame,
                    Path.GetFullPath(options.ScreenshotPath),
                    view.Stats.DrawCalls,
                    view.Stats.Instances);
                return ExitCodes.Ok;
            }

            EndFrame(view, pacer, appliedRate);
            if (options.Frames > 0 && frame >= options.Frames)
            {
                break;
            }

            if (frame == 1)
            {
                shell.OpenSound();
                view.PrepareRest();
            }
            else if (frame == StartFrames)
            {
                early.StartIsOver();
            }

            var played = results.Results.Count;
            results.Observe();
            if (results.Results.Count > played)
            {
                Console.WriteLine(results.Results[^1]);
                if (options.Levels > 0 && results.Results.Count >= options.Levels)
                {
                    break;
                }
            }
        }

        return ExitCodes.Ok;
    }

    /// <summary>Ends the frame as raylib's EndDrawing does (pacing, then input), whichever thread shows it.</summary>
    private static void EndFrame(GameView view, FramePacer pacer, int rate)
    {
        if (view.EndFrame())
        {
            pacer.EndFrame(rate);
        }
        else
        {
            pacer.Measure();
        }
    }
}
