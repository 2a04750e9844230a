namespace Emberwake.Engine;

/// <summary>
/// A scene load or unload in flight; it finishes at the end of a later frame. A routine can yield it.
/// A load that fails (no builder under that name, or a builder that throws) finishes with
/// <see cref="Succeeded"/> false and <see cref="Scene"/> an invalid scene that is in no scene list, so a
/// caller reads the outcome here rather than guessing from the scene list.
/// </summary>
public sealed class SceneOperation
{
    private readonly SceneSystem? _system;

    internal SceneOperation(int requestedFrame, SceneSystem? system = null, bool isLoad = false)
    {
        RequestedFrame = requestedFrame;
        _system = system;
        IsLoad = isLoad;
    }

    internal int RequestedFrame { get; }

    internal bool IsLoad { get; }

    public bool IsDone { get; private set; }

    /// <summary>False when the operation could not be carried out (unknown scene, failed build, cancelled, scene already unloaded).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>True once <see cref="Cancel"/> (or the stop of the routine waiting on this load) took effect.</summary>
    public bool IsCancelled { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene loaded or unloaded, once known; after a failed load, an invalid scene of that name.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation>? Completed;

    /// <summary>
    /// Withdraws a load: one still pending never builds its scene (it finishes now, not succeeded); one that
    /// already finished has its scene unloaded at the end of this frame. Unloads cannot be cancelled.
    /// </summary>
    public void Cancel() => _system?.Cancel(this);

    internal void MarkCancelled() => IsCancelled = true;

    internal void Finish(bool succeeded)
    {
        IsDone = true;
        Succeeded = succeeded;
        Completed?.Invoke(this);
    }
}
