using Emberwake.Engine;

namespace Emberwake.Desktop.Replays;

/// <summary>Passes another source's input on and keeps each frame, with its time step and window size, for the replay file.</summary>
public sealed class ReplayRecorder(IInputSource inner) : IInputSource
{
    private float _deltaTime;

    public ReplayFile File { get; } = new();

    /// <summary>The time step of the frame about to run.</summary>
    public void BeginFrame(float deltaTime) => _deltaTime = deltaTime;

    public void Read(ref InputFrame frame)
    {
        inner.Read(ref frame);
        if (File.Frames.Count == 0)
        {
            // The first frame's window size: fullscreen and the window's own size are settled by then.
            File.ScreenWidth = Screen.Width;
            File.ScreenHeight = Screen.Height;
        }

        // The window's size as this frame lays out (a resize or F11 is set before the frame runs).
        File.Frames.Add(ReplayFrame.From(_deltaTime, frame, Screen.Width, Screen.Height));
    }
}
