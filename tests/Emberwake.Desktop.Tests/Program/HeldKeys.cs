using Emberwake.Engine;

namespace Emberwake.Desktop.Tests.Program;

/// <summary>A device whose keys the test holds and lets go between frames.</summary>
public sealed class HeldKeys : IInputSource
{
    private KeySet _keys;

    public void Hold(Key key) => _keys.Set(key, true);

    public void Let(Key key) => _keys.Set(key, false);

    public void Read(ref InputFrame frame)
    {
        frame.Keys = _keys;
        frame.PointerDown = false;
    }
}
