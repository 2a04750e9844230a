using Emberwake.Engine;

namespace Emberwake.Desktop.Replays;

/// <summary>Feeds a recording back frame by frame: its time steps to the loop and its input to the engine.</summary>
public sealed class ReplayPlayback(ReplayFile file) : IInputSource
{
    private int _frame = -1;

    public ReplayFile File => file;

    public bool Finished => _frame + 1 >= file.Frames.Count;

    /// <summary>Moves to the next recorded frame and returns its time step.</summary>
    public float BeginFrame()
    {
        _frame = Math.Min(_frame + 1, file.Frames.Count - 1);
        return _frame >= 0 ? file.Frames[_frame].DeltaTime : 0f;
    }

    public void Read(ref InputFrame frame)
    {
        if (_frame >= 0 && _frame < file.Frames.Count)
        {
            file.Frames[_frame].ApplyTo(ref frame);
        }
    }
}
