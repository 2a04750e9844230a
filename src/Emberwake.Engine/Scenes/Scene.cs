namespace Emberwake.Engine;

/// <summary>A loaded collection of root objects. Scenes are built by the builder registered under their name.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Unique per load: a scene loaded twice gives two handles.</summary>
    public int Handle { get; }

    /// <summary>True from the end of its build until its unload finishes.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>False once unloaded.</summary>
    public bool IsValid { get; internal set; } = true;

    /// <summary>True while it is being built: objects exist but do not run yet.</summary>
    internal bool IsBuilding { get; set; }

    /// <summary>Objects run only in scenes that are loaded (or the keep-alive scene).</summary>
    internal bool IsLive => IsLoaded && IsValid;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal List<SceneObject> Roots => _roots;

    public int RootCount => _roots.Count;

    /// <summary>A copy of the roots in order; use <see cref="GetRootObjects(List{SceneObject})"/> to avoid allocating.</summary>
    public SceneObject[] GetRootObjects() => [.. _roots];

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    public override string ToString() => Name;
}
