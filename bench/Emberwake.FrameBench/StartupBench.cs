/*
 * Startup cost is measured in two ways. Run starts fresh dotnet processes, the bare window and the
 * game in turn, and compares the medians of their wall times; the bare launches re-enter this
 * assembly through the "bare-window" mode, which ends in BareWindow. Breakdown instead walks the
 * game's startup steps inside the current process and reads one stopwatch, never reset, after each
 * step, so a phase is the difference of two neighbouring readings.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Emberwake.FrameBench;

/// <summary>
/// Time from process start to the end of the first frame: the game (<c>Emberwake --frames 1</c>) against a
/// bare raylib window that clears and presents one frame, each started fresh several times.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = Program.Option(args, "--runs", 5);
        var root = AppContext.BaseDirectory;
        var game = Path.Combine(root, "Emberwake.dll");
        var self = Path.Combine(root, "Emberwake.FrameBench.dll");
        var bare = new FrameSamples(runs);
        var ours = new FrameSamples(runs);
        var data = Path.Combine(Path.GetTempPath(), "emberwake-startup-bench");
        // The two programs alternate within each pass, so a slow drift in machine load falls on
        // both medians.
        for (var i = 0; i < runs; i++)
        {
            bare.Add(Time(self, "bare-window"));
            ours.Add(Time(game, $"--frames 1 --data-dir {data}"));
        }

        Console.WriteLine("First frame (process start to exit after frame 1), median of {0}: bare raylib {1:0.000} s, Emberwake {2:0.000} s, ratio {3:0.00}", runs, bare.Median, ours.Median, ours.Median / bare.Median);
        return 0;
    }

    /// <summary>
    /// Returns seconds from just before the launch until the child has exited, so runtime startup
    /// and window teardown are counted along with the frame.
    /// </summary>
    private static double Time(string dll, string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // ReadToEnd returns only when the child closes its output, so most of the wait happens
        // here; the text itself is dropped and stays out of the report.
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Where the game's first frame goes, phase by phase, in this process (window, engine and content, shaders, tick, draw).</summary>
    public static int Breakdown()
    {
        var clock = Stopwatch.StartNew();
        // The stopwatch cannot see the time before Main, so this comes from the system's process
        // start time, with both sides in UTC. It is printed beside the other phases and is not
        // part of their total.
        var sinceStart = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        var options = new Desktop.DesktopOptions { DataDir = Path.Combine(Path.GetTempPath(), "emberwake-startup-bench") };
        // Must begin before the window opens: work done meanwhile overlaps InitWindow, and the
        // phase up to Finish shows only the wait that remains.
        var early = Desktop.EarlySession.Begin(options, new Desktop.Input.RaylibInputSource());
        Raylib.InitWindow(1280, 720, "Emberwake");
        var window = clock.Elapsed.TotalMilliseconds;
        var session = early.Finish(out _)!;
        var created = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine("JIT before the first tick: {0} methods, {1:0} ms", System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds);
        var view = new Desktop.GameView(false);
        var shaders = clock.Elapsed.TotalMilliseconds;
        view.BeginFrame();
        Engine.Screen.SetSize(1280, 720);
        // The early session may already have ticked the first frame; another tick here would
        // advance the game twice before its first draw.
        if (!early.FirstFrameTicked)
        {
            session.Tick(1f / 60f);
        }

        var ticked = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine("JIT after the first tick: {0} methods, {1:0} ms", System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds);
        Raylib.BeginDrawing();
        view.Draw();
        var drawn = clock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        var presented = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine("JIT: {0} methods compiled, {1:0} ms of compiling (all threads)", System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds);
        // With window at 200 ms and created at 260 ms, the wait prints as 60 ms; the last figure
        // is the plain reading at the end of the present.
        Console.WriteLine("process start to Main {0:0} ms; window {1:0} ms, then waiting for engine + content {2:0} ms, renderer (shaders) {3:0} ms, first tick {4:0} ms, first draw {5:0} ms, present {6:0} ms; Main to first frame {7:0} ms",
            sinceStart, window, created - window, shaders - created, ticked - shaders, drawn - ticked, presented - drawn, presented);
        // The view goes before CloseWindow, while the graphics context still exists.
        view.Dispose();
        session.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine("shutdown {0:0} ms", clock.Elapsed.TotalMilliseconds - presented);
        return 0;
    }

    /// <summary>The peer: a raylib window that draws one cleared frame and closes.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Same flags and size as in Breakdown, so the two windows cost alike.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
