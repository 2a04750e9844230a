using Emberwake.Engine;

namespace Emberwake.Desktop.Input;

/// <summary>A source with nothing pressed, for headless runs.</summary>
public sealed class NoInput : IInputSource
{
    public void Read(ref InputFrame frame)
    {
        frame.PointerDown = false;
        frame.Keys.Clear();
    }
}
