using Emberwake.Engine;

namespace Emberwake.Desktop.Replays;

/// <summary>Feeds a recording back frame by frame: its time steps to the loop, its window sizes to the screen and its input to the engine.</summary>
public sealed class ReplayPlayback(ReplayFile file) : IInputSource
{
    private int _frame = -1;

    public ReplayFile File => file;

    public bool Finished => _frame + 1 >= file.Frames.Count;

    /// <summary>Moves to the next recorded frame, sizes the screen as it was, and returns its time step.</summary>
    public float BeginFrame()
    {
        _frame = Math.Min(_frame + 1, file.Frames.Count - 1);
        if (_frame < 0)
        {
            return 0f;
        }

        var frame = file.Frames[_frame];
        if (frame.ScreenWidth != Screen.Width || frame.ScreenHeight != Screen.Height)
        {
            Screen.SetSize(frame.ScreenWidth, frame.ScreenHeight);
        }

        return frame.DeltaTime;
    }

    public void Read(ref InputFrame frame)
    {
        if (_frame >= 0 && _frame < file.Frames.Count)
        {
            file.Frames[_frame].ApplyTo(ref frame);
        }
    }
}
