namespace Emberwake.Engine;

/// <summary>Feeds the engine's input once per frame: the desktop's devices, a test script or the autopilot.</summary>
public interface IInputSource
{
    /// <summary>Update <paramref name="frame"/>, which holds the previous frame's values, to this frame's.</summary>
    void Read(ref InputFrame frame);
}
