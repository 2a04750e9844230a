using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Desktop.Input;

/// <summary>
/// The keyboard's steering, laid over another input source so the game hears one pointer: A/D and the arrows
/// hold the pointer and drag it left and right while game time runs. While the mouse button is down the mouse wins. Space is the
/// game's own key (it breathes fire and confirms), read by the run and the screens, never turned into a pointer.
/// </summary>
public sealed class KeyboardPointer : IInputSource
{
    /// <summary>How far a held steering key drags per second, as a share of the window's width.</summary>
    public const float DragShareOfWidthPerSecond = 0.6f;

    /// <summary>A frame longer than this (a stall, a dragged window) drags no further than this much time would.</summary>
    public const float LongestStep = 0.1f;

    private static readonly Func<float> s_engineFrameTime = () => Time.UnscaledDeltaTime;

    private readonly IInputSource _inner;
    private readonly Func<float> _frameTime;
    private bool _holding;
    private bool _pausePending;
    private Vector2 _position;

    /// <param name="inner">The devices (or the autopilot) under the keyboard's forms.</param>
    /// <param name="frameTime">This frame's real seconds; the engine's, read after it began the frame, by default.</param>
    public KeyboardPointer(IInputSource inner, Func<float>? frameTime = null)
    {
        _inner = inner;
        _frameTime = frameTime ?? s_engineFrameTime;
    }

    /// <summary>
    /// Presses Esc for one frame: the window lost focus. Going through the input keeps a recording whole,
    /// since the pause then replays with everything else.
    /// </summary>
    public void RequestPause() => _pausePending = true;

    public void Read(ref InputFrame frame)
    {
        _inner.Read(ref frame);
        if (_pausePending)
        {
            _pausePending = false;
            frame.Keys.Set(Key.Escape, true);
        }

        var keys = frame.Keys;
        var left = keys.Contains(Key.A) || keys.Contains(Key.Left);
        var right = keys.Contains(Key.D) || keys.Contains(Key.Right);
        if (frame.PointerDown)
        {
            _holding = false;
            return;
        }

        // Paused, the arrows and A/D choose and set in the menu; a held pointer there would also click
        // whatever the mouse is over.
        if ((left || right) && Time.TimeScale > 0f)
        {
            if (!_holding)
            {
                _holding = true;
                _position = frame.PointerPosition;
            }

            var step = DragShareOfWidthPerSecond * Screen.Width * Math.Clamp(_frameTime(), 0f, LongestStep);
            _position.X = Math.Clamp(_position.X + ((right ? step : 0f) - (left ? step : 0f)), 0f, Screen.Width);
            frame.PointerPosition = _position;
            frame.PointerDown = true;
            return;
        }

        _holding = false;
    }
}
