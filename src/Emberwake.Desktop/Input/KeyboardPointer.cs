using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Desktop.Input;

/// <summary>
/// The keyboard forms of the mouse, laid over another input source so the game hears one pointer: Space
/// holds the pointer down (breathe fire), A/D and the arrows hold it and drag it left and right (steer).
/// While the mouse button is down the mouse wins. (Enter and Space as "confirm" are read by the screens.)
/// </summary>
public sealed class KeyboardPointer : IInputSource
{
    /// <summary>How far a held steering key drags per second, as a share of the window's width.</summary>
    public const float DragShareOfWidthPerSecond = 0.6f;

    private readonly IInputSource _inner;
    private bool _holding;
    private bool _pausePending;
    private Vector2 _position;

    public KeyboardPointer(IInputSource inner)
    {
        _inner = inner;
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

        var wantHold = keys.Contains(Key.Space) || left || right;
        if (wantHold)
        {
            if (!_holding)
            {
                _holding = true;
                _position = frame.PointerPosition;
            }

            var step = DragShareOfWidthPerSecond * Screen.Width / 60f;
            _position.X = Math.Clamp(_position.X + ((right ? step : 0f) - (left ? step : 0f)), 0f, Screen.Width);
            frame.PointerPosition = _position;
            frame.PointerDown = true;
            return;
        }

        _holding = false;
    }
}
