namespace Emberwake.Engine;

/// <summary>A scene load or unload in flight; it finishes at the end of a later frame. A routine can yield it.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(int requestedFrame) => RequestedFrame = requestedFrame;

    internal int RequestedFrame { get; }

    public bool IsDone { get; private set; }

    /// <summary>False when the operation could not be carried out (unknown scene, scene already unloaded).</summary>
    public bool Succeeded { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene loaded or unloaded, once known.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation>? Completed;

    internal void Finish(bool succeeded)
    {
        IsDone = true;
        Succeeded = succeeded;
        Completed?.Invoke(this);
    }
}
