namespace Emberwake.Engine;

/// <summary>
/// The scenes of one engine: registered builders, loaded scenes in index order, the active scene and the
/// keep-alive scene. Loads and unloads finish at the end of the frame after the one that asked for them.
/// </summary>
public sealed class SceneSystem
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _scenes = [];
    private readonly List<PendingOperation> _pending = [];
    private readonly List<PendingOperation> _due = [];
    private Scene? _active;
    private Scene? _building;
    private Scene? _keepAlive;
    private int _nextHandle = 1;

    internal SceneSystem(EngineHost host) => _host = host;

    public int SceneCount => _scenes.Count;

    public Scene? ActiveScene => _active;

    /// <summary>Where <see cref="SceneManager.KeepAlive"/> moves objects; never counted among the scenes.</summary>
    public Scene KeepAliveScene => _keepAlive ??= new Scene("KeepAlive", _nextHandle++) { IsLoaded = true };

    // A List, not an interface, so that walking it every frame allocates no enumerator.
    internal List<Scene> Scenes => _scenes;

    internal Scene? KeepAliveSceneIfAny => _keepAlive;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene GetSceneAt(int index) => _scenes[index];

    public Scene? GetSceneByName(string name)
    {
        foreach (var scene in _scenes)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }

        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_scenes.Contains(scene))
        {
            Log.Error("Cannot make {0} the active scene: it is not loaded", scene.Name);
            return false;
        }

        _active = scene;
        return true;
    }

    /// <summary>The scene being built, else the active one, else a new empty scene so that objects always have a home.</summary>
    internal Scene TargetSceneForNewObjects()
    {
        if (_building is not null)
        {
            return _building;
        }

        if (_active is null)
        {
            var scene = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
            _scenes.Add(scene);
            _active = scene;
        }

        return _active;
    }

    public SceneOperation LoadSceneAsync(string name, bool additive = true)
    {
        var op = new SceneOperation(_host.Time.FrameCount, this, isLoad: true);
        _pending.Add(new PendingOperation(op, name, null, additive));
        return op;
    }

    internal void Cancel(SceneOperation op)
    {
        if (!op.IsLoad)
        {
            Log.Warning("Only a scene load can be cancelled");
            return;
        }

        if (op.IsCancelled)
        {
            return;
        }

        op.MarkCancelled();
        if (!op.IsDone)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Operation == op)
                {
                    _pending.RemoveAt(i);
                    break;
                }
            }

            op.Finish(false);
            return;
        }

        // Already built: nobody will use it, so it goes rather than linger as an orphan.
        if (op.Succeeded && op.Scene is { IsValid: true } scene && _scenes.Contains(scene))
        {
            _pending.Add(new PendingOperation(new SceneOperation(_host.Time.FrameCount - 1) { Scene = scene }, null, scene, false, true));
        }
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        if (scene is null)
        {
            // For instance the scene of a load that has not finished yet; without this it would pass for an asset unload.
            Log.Error("Cannot unload a scene that does not exist (yet)");
            var failed = new SceneOperation(_host.Time.FrameCount);
            failed.Finish(false);
            return failed;
        }

        var op = new SceneOperation(_host.Time.FrameCount) { Scene = scene };
        _pending.Add(new PendingOperation(op, null, scene, false, _scenes.Contains(scene)));
        return op;
    }

    public SceneOperation UnloadUnusedAssetsAsync()
    {
        var op = new SceneOperation(_host.Time.FrameCount);
        _pending.Add(new PendingOperation(op, null, null, false));
        return op;
    }

    public void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.IsTemplate)
        {
            Log.Warning("KeepAlive ignored for template {0}", root.Name);
            return;
        }

        if (root.Scene != KeepAliveScene)
        {
            root.MoveToScene(KeepAliveScene);
        }
    }

    /// <summary>Runs at the end of a frame: finishes the operations asked for on earlier frames, in order.</summary>
    internal void FinishDueOperations()
    {
        var frame = _host.Time.FrameCount;
        _due.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Operation.RequestedFrame < frame)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
                i--;
            }
        }

        foreach (var pending in _due)
        {
            if (pending.LoadName is not null)
            {
                FinishLoad(pending);
            }
            else if (pending.UnloadScene is not null)
            {
                FinishUnload(pending);
            }
            else
            {
                // Level changes ask for this behind the cover, where a full collection goes unnoticed.
                GC.Collect();
                pending.Operation.Finish(true);
            }
        }

        _due.Clear();
    }

    private void FinishLoad(PendingOperation pending)
    {
        var name = pending.LoadName!;
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error("Failed to build scene {0}: {1}", name, "no scene is registered under that name");
            pending.Operation.Scene = new Scene(name, _nextHandle++) { IsValid = false };
            pending.Operation.Finish(false);
            return;
        }

        if (!pending.Additive)
        {
            foreach (var scene in _scenes.ToArray())
            {
                DestroyScene(scene);
            }

            _active = null;
        }

        var loaded = new Scene(name, _nextHandle++) { IsBuilding = true };
        _scenes.Add(loaded);
        pending.Operation.Scene = loaded;
        var previousBuilding = _building;
        _building = loaded;
        try
        {
            build(loaded);
        }
        catch (Exception e)
        {
            // A builder that fails leaves nothing half-made behind.
            Log.Error("Failed to build scene {0}: {1}", name, e.Message);
            _building = previousBuilding;
            DestroyScene(loaded);
            pending.Operation.Finish(false);
            return;
        }

        _building = previousBuilding;
        loaded.IsBuilding = false;
        loaded.IsLoaded = true;
        _active ??= loaded;
        _host.Lifecycle.ActivateScene(loaded);
        pending.Operation.Finish(true);
    }

    private void FinishUnload(PendingOperation pending)
    {
        var scene = pending.UnloadScene!;
        if (!_scenes.Contains(scene) && pending.WasLoaded && !scene.IsValid)
        {
            // Another unload (a cancelled load's) got there first: what was asked for is done.
            pending.Operation.Finish(true);
            return;
        }

        if (!_scenes.Contains(scene))
        {
            Log.Warning("Cannot unload scene {0}: it is not loaded", scene.Name);
            pending.Operation.Finish(false);
            return;
        }

        DestroyScene(scene);
        pending.Operation.Finish(true);
    }

    private void DestroyScene(Scene scene)
    {
        // Destruction hooks that make objects put them in this scene, the active one; they go with it.
        for (var pass = 0; scene.RootCount > 0; pass++)
        {
            if (pass == 16)
            {
                Log.Error("Scene {0} kept making objects while it was unloaded; {1} left behind", scene.Name, scene.RootCount);
                break;
            }

            foreach (var root in scene.GetRootObjects())
            {
                _host.Lifecycle.DestroyNow(root);
            }
        }

        scene.IsLoaded = false;
        scene.IsValid = false;
        _scenes.Remove(scene);
        if (_active == scene)
        {
            _active = null;
            foreach (var other in _scenes)
            {
                if (other.IsLoaded)
                {
                    _active = other;
                    break;
                }
            }
        }

    }

    internal void DestroyAll()
    {
        // Destruction hooks of the last scene may make objects in a new one; those go too.
        for (var pass = 0; pass < 4 && (_scenes.Count > 0 || _keepAlive is not null); pass++)
        {
            foreach (var scene in _scenes.ToArray())
            {
                DestroyScene(scene);
            }

            if (_keepAlive is not null)
            {
                DestroyScene(_keepAlive);
                _keepAlive = null;
            }
        }
    }

    private readonly record struct PendingOperation(SceneOperation Operation, string? LoadName, Scene? UnloadScene, bool Additive, bool WasLoaded = false);
}
