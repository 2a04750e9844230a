using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Desktop.Input;

/// <summary>
/// The keyboard forms of the mouse, laid over another input source so the game hears one pointer: Space
/// holds the pointer down (breathe fire), A/D and the arrows hold it and drag it left and right (steer),
/// Enter taps it once (start a level). While the mouse button is down the mouse wins.
/// </summary>
public sealed class KeyboardPointer : IInputSource
{
    /// <summary>How far a held steering key drags per second, as a share of the window's width.</summary>
    public const float DragShareOfWidthPerSecond = 0.6f;

    private readonly IInputSource _inner;
    private bool _holding;
    private bool _tapReleasePending;
    private bool _enterWasDown;
    private Vector2 _position;

    public KeyboardPointer(IInputSource inner)
    {
        _inner = inner;
    }

    public void Read(ref InputFrame frame)
    {
        _inner.Read(ref frame);
        var keys = frame.Keys;
        var left = keys.Contains(Key.A) || keys.Contains(Key.Left);
        var right = keys.Contains(Key.D) || keys.Contains(Key.Right);
        var enter = keys.Contains(Key.Enter);
        var enterPressed = enter && !_enterWasDown;
        _enterWasDown = enter;
        if (frame.PointerDown)
        {
            _holding = false;
            _tapReleasePending = false;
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
        if (_tapReleasePending)
        {
            _tapReleasePending = false;
        }
        else if (enterPressed)
        {
            // Down this frame, up the next: a tap where the mouse is.
            frame.PointerDown = true;
            _tapReleasePending = true;
        }
    }
}
