using System.Collections;
using Emberwake.Engine.Cloning;

namespace Emberwake.Engine;

/// <summary>A running routine: an iterator stepped across frames. Yield one to wait for it to finish.</summary>
[NotCloned]
public sealed class Routine
{
    internal static readonly Routine Finished = new(null, null) { IsRunning = false };

    internal readonly Stack<IEnumerator> _frames = new(4);

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        Owner = owner;
        if (body is not null)
        {
            _frames.Push(body);
        }

        IsRunning = body is not null;
    }

    public Behaviour? Owner { get; }

    public bool IsRunning { get; internal set; }

    /// <summary>What the routine is waiting on now.</summary>
    internal object? Waiting { get; set; }

    internal double Deadline { get; set; }

    internal bool AtEndOfFrame { get; set; }

    /// <summary>The frame it last ran a step in; the frame pass skips it then, so a yield always waits for a later frame.</summary>
    internal int StepFrame { get; set; } = -1;

    /// <summary>Whether the runner's list holds it; a finished routine leaves it at the next compaction.</summary>
    internal bool Listed { get; set; }

    /// <summary>Makes a routine that is not running run <paramref name="body"/> from the start, as a new one would.</summary>
    internal void Restart(IEnumerator body)
    {
        _frames.Clear();
        _frames.Push(body);
        Waiting = null;
        Deadline = 0;
        AtEndOfFrame = false;
        StepFrame = -1;
        IsRunning = true;
    }

    /// <summary>Stops the routine. A scene load it was waiting on is cancelled, so a stopped loader leaves no orphan scene.</summary>
    public void Stop()
    {
        if (Waiting is SceneOperation { IsLoad: true } load)
        {
            load.Cancel();
        }

        IsRunning = false;
        _frames.Clear();
        Waiting = null;
    }
}
