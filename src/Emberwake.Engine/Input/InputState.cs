using System.Numerics;

namespace Emberwake.Engine;

/// <summary>The input of one engine: this frame and the last, and the edges between them.</summary>
public sealed class InputState
{
    private InputFrame _current;
    private InputFrame _previous;

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => _current.PointerPosition;

    public Vector2 PointerDelta => _current.PointerPosition - _previous.PointerPosition;

    public bool PointerIsDown => _current.PointerDown;

    public bool PointerWentDown => _current.PointerDown && !_previous.PointerDown;

    public bool PointerWentUp => !_current.PointerDown && _previous.PointerDown;

    public int PointerId => _current.PointerId;

    /// <summary>Where the pointer went down last.</summary>
    public Vector2 PressPosition { get; private set; }

    public bool GetKey(Key key) => _current.Keys.Contains(key);

    public bool GetKeyDown(Key key) => _current.Keys.Contains(key) && !_previous.Keys.Contains(key);

    public bool GetKeyUp(Key key) => !_current.Keys.Contains(key) && _previous.Keys.Contains(key);

    public bool AnyKeyDown
    {
        get
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                if (GetKeyDown(k))
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal void Update()
    {
        _previous = _current;
        Source?.Read(ref _current);
        if (PointerWentDown)
        {
            PressPosition = _current.PointerPosition;
        }
    }

    /// <summary>Sets this frame's input directly, for tools that drive the engine without a source.</summary>
    public void Override(in InputFrame frame) => _current = frame;
}
