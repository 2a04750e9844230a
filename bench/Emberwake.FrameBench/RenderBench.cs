using System.Diagnostics;
using Emberwake.Desktop;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Rendering;
using Raylib_cs;

namespace Emberwake.FrameBench;

/// <summary>
/// The game's window frame (engine tick, drawing, present) with the autopilot playing, against
/// <see cref="BarePeer"/> drawing the same frame's instances: blocks of game frames alternate with blocks of
/// peer frames drawing the game's last frame, so both see the same scene. Also counts the bytes each game
/// frame allocates and the draw calls. Unpaced (no vsync, no frame cap). On a software renderer the game's frames
/// are shown by its present thread, as in the program, so a game frame's time is how often frames are handed over.
/// </summary>
public static class RenderBench
{
    private const int Block = 60;

    private static long _tickBytes;
    private static long _drawBytes;
    private static double _tickMs;
    private static double _presentMs;
    private static double _drawMs;
    private static double _peerDrawMs;
    private static double _peerPresentMs;

    public static int Run(string[] args)
    {
        var level = Program.Option(args, "--level", 0);
        var blocks = Program.Option(args, "--blocks", 20);
        var warmup = Program.Option(args, "--warmup", 300);
        var width = 1280;
        var height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Diagnosis: --no-msaa opens the window without the multisampled framebuffer the program asks for.
        if (!args.Contains("--no-msaa"))
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        }

        Raylib.InitWindow(width, height, "Emberwake frame bench");
        Raylib.SetTargetFPS(0);
        var renderer = GlInfo.Renderer();
        if (GlInfo.IsSoftware(renderer))
        {
            GlInfo.DisableMultisampling();
        }

        var options = new DesktopOptions { Autoplay = true, Seed = 1, Level = level, DataDir = Path.Combine(Path.GetTempPath(), "emberwake-frame-bench") };
        // Through the program's own setup, so the autopilot is attached and the frames measured are play.
        var session = SessionSetup.Create(options, device: null, replay: null, out var error);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            Raylib.CloseWindow();
            return 1;
        }

        var view = new GameView(dev: false);
        var peer = new BarePeer();
        var game = new FrameSamples(blocks * Block);
        var bare = new FrameSamples(blocks * Block);
        var bytes = new FrameSamples(blocks * Block + warmup);
        var maxDraws = 0;
        var peerDraws = 0;
        var clock = new Stopwatch();
        using var process = Process.GetCurrentProcess();
        var gameCpuMs = 0.0;
        var peerCpuMs = 0.0;
        for (var i = 0; i < warmup; i++)
        {
            GameFrame(session, view, clock, drain: true);
            maxDraws = Math.Max(maxDraws, view.Stats.DrawCalls);
            if (i == 0)
            {
                // As the program's window does once its first frame is shown.
                view.PrepareRest();
            }
        }

        _tickBytes = 0;
        _drawBytes = 0;
        _tickMs = 0;
        _presentMs = 0;
        _peerPresentMs = 0;
        _drawMs = 0;
        _peerDrawMs = 0;
        if (args.Contains("--no-sky"))
        {
            RenderSettings.Current.SkyMaterial = null;
        }

        for (var b = 0; b < blocks; b++)
        {
            // Diagnosis only: what the game draws beyond the peer (fires' point lights, the interface).
            if (args.Contains("--no-lights"))
            {
                foreach (var light in RenderRegistry.Current.Lights.Items)
                {
                    if (light.Kind == LightKind.Point)
                    {
                        light.Intensity = 0f;
                    }
                }
            }

            if (args.Contains("--no-ui"))
            {
                var canvases = new List<Emberwake.Engine.UI.Canvas>();
                SceneObject.FindObjectsOfType(canvases);
                foreach (var canvas in canvases)
                {
                    canvas.SceneObject.SetActive(false);
                }
            }

            var cpuAtStart = process.TotalProcessorTime;
            for (var i = 0; i < Block; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                // The block's last frame waits until it is shown, so the peer's frames after it pay nothing of it.
                game.Add(GameFrame(session, view, clock, drain: i == Block - 1));
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                maxDraws = Math.Max(maxDraws, view.Stats.DrawCalls);
            }

            process.Refresh();
            var cpuAfterGame = process.TotalProcessorTime;
            gameCpuMs += (cpuAfterGame - cpuAtStart).TotalMilliseconds;
            peer.Capture(CameraOf(), view.Scene);
            for (var i = 0; i < Block; i++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                peer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var submitted = clock.Elapsed.TotalMilliseconds;
                _peerDrawMs += submitted;
                Raylib.EndDrawing();
                _peerPresentMs += clock.Elapsed.TotalMilliseconds - submitted;
                bare.Add(clock.Elapsed.TotalMilliseconds);
                peerDraws = Math.Max(peerDraws, peer.DrawCalls);
            }

            process.Refresh();
            peerCpuMs += (process.TotalProcessorTime - cpuAfterGame).TotalMilliseconds;
        }

        var state = Emberwake.Game.Flow.GameManager.Instance?.State.ToString() ?? "none";
        peer.Dispose();
        view.Dispose();
        session.Dispose();
        Raylib.CloseWindow();

        Console.WriteLine("Renderer: {0}, {1}x{2}, level {3}, {4} frames each after {5} warm-up frames (state at the end: {6})", renderer, width, height, level, game.Count, warmup, state);
        Console.WriteLine("  game frame (tick + draw + present): median {0:0.000} ms  mean {1:0.000} ms  p99 {2:0.000} ms", game.Median, game.Sum / game.Count, game.Percentile(99));
        Console.WriteLine("  bare raylib peer (same instances):  median {0:0.000} ms  mean {1:0.000} ms  p99 {2:0.000} ms", bare.Median, bare.Sum / bare.Count, bare.Percentile(99));
        Console.WriteLine("  of the game frame, the engine tick: mean {0:0.000} ms; drawing (the CPU's submission): mean {1:0.000} ms, the peer's {2:0.000} ms", _tickMs / game.Count, _drawMs / game.Count, _peerDrawMs / bare.Count);
        Console.WriteLine("  present (the GPU's work and the swap; with the present thread, the game's frame read back and handed over): mean {0:0.000} ms, the peer's {1:0.000} ms", _presentMs / game.Count, _peerPresentMs / bare.Count);
        Console.WriteLine("  ratio game/peer: median {0:0.000}  mean {1:0.000}", game.Median / bare.Median, game.Sum / bare.Sum);
        Console.WriteLine("  processor time per frame, all threads (the rasteriser's included; steadier than the wall clock on a busy machine): game {0:0.000} ms, peer {1:0.000} ms, ratio {2:0.000}", gameCpuMs / game.Count, peerCpuMs / bare.Count, gameCpuMs / peerCpuMs);
        Console.WriteLine("  draw calls: game at most {0} (warm-up included), peer at most {1}", maxDraws, peerDraws);
        Console.WriteLine("  allocations: {0} of {1} measured frames allocate, {2} B in all, largest {3} B", bytes.CountAbove(0), bytes.Count, bytes.Sum, bytes.Max);
        Console.WriteLine("    of which in the engine tick {0} B, in drawing {1} B", _tickBytes, _drawBytes);
        return 0;
    }

    private static double GameFrame(GameSession session, GameView view, Stopwatch clock, bool drain)
    {
        clock.Restart();
        view.BeginFrame();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var before = GC.GetAllocatedBytesForCurrentThread();
        session.Tick(1f / 60f);
        var ticked = GC.GetAllocatedBytesForCurrentThread();
        var tickMs = clock.Elapsed.TotalMilliseconds;
        _tickMs += tickMs;
        _tickBytes += ticked - before;
        Raylib.BeginDrawing();
        view.Draw();
        var submitted = clock.Elapsed.TotalMilliseconds;
        _drawMs += submitted - tickMs;
        // As the program's window ends a frame (see WindowRunner), unpaced.
        if (view.EndFrame())
        {
            Raylib.PollInputEvents();
            if (drain)
            {
                view.WaitPresented();
            }
        }

        _presentMs += clock.Elapsed.TotalMilliseconds - submitted;
        _drawBytes += GC.GetAllocatedBytesForCurrentThread() - ticked;
        return clock.Elapsed.TotalMilliseconds;
    }

    private static RenderCamera CameraOf()
    {
        var main = Camera.Main;
        return main is null
            ? RenderCamera.LookAt(new System.Numerics.Vector3(0f, 7f, -14f), new System.Numerics.Vector3(0f, 2f, 24f))
            : new RenderCamera(main.Transform.Position, main.Transform.Rotation, main.FieldOfView, main.NearClipPlane, main.FarClipPlane);
    }
}
