using System.Numerics;

namespace Emberwake.Engine;

/// <summary>
/// What an input source reports for one frame: the primary pointer (pixels, origin bottom-left, y up) and the
/// held keys. The engine derives the went-down and went-up edges by comparing frames.
/// </summary>
public struct InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public int PointerId;
    public KeySet Keys;
}
