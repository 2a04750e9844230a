using System.Diagnostics;
using Raylib_cs;

namespace Emberwake.Desktop;

/// <summary>
/// The end of a frame shown by the present thread, where raylib's EndDrawing (which also swaps) is not called:
/// waits out the rest of the frame at the target rate as EndDrawing would, measures the frame, and polls input.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frameStart;
    private double _lastFrame = 1.0 / 60.0;

    /// <summary>The last frame's length, its wait included, as raylib's GetFrameTime gives it for frames it ends.</summary>
    public float LastFrameSeconds => (float)_lastFrame;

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

        var now = _clock.ElapsedTicks;
        _lastFrame = Seconds(now - _frameStart);
        _frameStart = now;
        Raylib.PollInputEvents();
    }

    /// <summary>Starts the next frame's measure now (a frame raylib ended itself).</summary>
    public void Restart() => _frameStart = _clock.ElapsedTicks;

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
