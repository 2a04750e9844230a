using System.Diagnostics;
using Raylib_cs;

namespace Emberwake.Desktop;

/// <summary>
/// The window's frame clock. Ends a frame shown by the present thread, where raylib's EndDrawing (which also
/// swaps) is not called: waits out the rest of the frame at the target rate as EndDrawing would, measures the
/// frame, and polls input. Frames raylib ended are measured too, so the clock never goes stale.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frameStart;
    private double _lastFrame = 1.0 / 60.0;

    /// <summary>The last frame's length, its wait included, as raylib's GetFrameTime gives it.</summary>
    public float LastFrameSeconds => (float)_lastFrame;

    /// <summary>Ends a frame the present thread shows.</summary>
    public void EndFrame(int rate)
    {
        if (rate > 0)
        {
            var remaining = 1.0 / rate - Seconds(_clock.ElapsedTicks - _frameStart);
            if (remaining > 0)
            {
                Raylib.WaitTime(remaining);
            }
        }

        Measure();
        Raylib.PollInputEvents();
    }

    /// <summary>Measures a frame raylib's EndDrawing ended (its wait and input included).</summary>
    public void Measure()
    {
        var now = _clock.ElapsedTicks;
        _lastFrame = Seconds(now - _frameStart);
        _frameStart = now;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
