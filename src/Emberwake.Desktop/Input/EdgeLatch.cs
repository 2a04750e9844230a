namespace Emberwake.Desktop.Input;

/// <summary>
/// One button as the engine is told it, frame by frame: the state polled at the frame plus the presses and
/// releases seen since the last one. A press and release that both fall between two frames still reach the
/// engine as a click (down this frame, up the next) instead of vanishing.
/// </summary>
public struct EdgeLatch
{
    private bool _reported;
    private bool _pressed;
    private bool _released;

    public void Press() => _pressed = true;

    public void Release() => _released = true;

    /// <summary>What to report this frame, given whether the button is held now.</summary>
    public bool Next(bool held)
    {
        // An edge away from what the engine last saw is delivered first; the held state catches up next frame.
        var edge = _reported ? _released : _pressed;
        _reported = edge ? !_reported : held;
        _pressed = false;
        _released = false;
        return _reported;
    }
}
