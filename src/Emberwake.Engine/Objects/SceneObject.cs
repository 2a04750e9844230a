using System.Numerics;
using Emberwake.Engine.Cloning;

namespace Emberwake.Engine;

/// <summary>
/// An object in a scene: a transform, components, a tag, a layer and an active flag. A template is a
/// hierarchy that lives in no scene and never runs; <see cref="Instantiate{T}(T)"/> clones it into the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> _components = [];
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    // Set when its destruction begins; objects attached under it from then on go with it.
    internal bool _destroying;

    /// <summary>A root of the active scene, or a child of <paramref name="parent"/> in its scene (a template part if the parent is one).</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent, parent is null ? EngineHost.Current?.Scenes.TargetSceneForNewObjects() : null, parent is not null)
    {
    }

    private SceneObject(string name, Transform? parent, Scene? rootScene, bool hasParent)
    {
        Name = name;
        Transform = new Transform { _owner = this, Name = name };
        _components.Add(Transform);
        if (hasParent)
        {
            Transform.AttachTo(parent);
            _scene = parent!.SceneObject._scene;
        }
        else
        {
            _scene = rootScene;
            _scene?.AddRoot(this);
        }

        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>A root that lives in no scene and never runs; children made under it are template parts.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null, false);

    internal static SceneObject CreateDetached(string name) => new(name, null, null, false);

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0..31; a value outside that is refused with an error and the layer kept.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is >= 0 and < LayerTable.Count)
            {
                _layer = value;
            }
            else
            {
                Log.Error("Cannot put {0} on layer {1}: layers are 0..31", Name, value);
            }
        }
    }

    /// <summary>Puts this object (and, if asked, all its descendants) on the named layer; an unknown name is logged and changes nothing.</summary>
    public bool SetLayer(string layerName, bool includeChildren = false)
    {
        if (!Layers.TryGetLayer(layerName, out var layer))
        {
            return false;
        }

        SetLayerRecursive(this, layer, includeChildren);
        return true;
    }

    private static void SetLayerRecursive(SceneObject obj, int layer, bool includeChildren)
    {
        obj._layer = layer;
        if (!includeChildren)
        {
            return;
        }

        foreach (var child in obj.Transform.Children)
        {
            SetLayerRecursive(child.SceneObject, layer, true);
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all its ancestors active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Scene? Scene => _scene;

    /// <summary>True for objects that belong to no scene: templates and their parts.</summary>
    public bool IsTemplate => _scene is null;

    internal IReadOnlyList<Component> Components => _components;

    internal int RootIndex => _scene?.IndexOfRoot(this) ?? -1;

    internal void SetRootIndex(int index) => _scene?.MoveRoot(this, index);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Recomputes the active flags of this hierarchy and runs the enable and disable steps that follow.</summary>
    internal void RefreshActivation()
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            UpdateActiveFlags();
            return;
        }

        host.Lifecycle.RefreshHierarchy(this);
    }

    internal void UpdateActiveFlags()
    {
        _activeInHierarchy = ComputeActiveInHierarchy();
        foreach (var child in Transform.Children)
        {
            child.SceneObject.UpdateActiveFlags();
        }
    }

    private bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _scene is null || !_scene.IsLive || !IsAlive)
        {
            return false;
        }

        var parent = Transform.Parent;
        return parent is null || parent.SceneObject._activeInHierarchy;
    }

    /// <summary>Moves this object under <paramref name="parent"/>; the caller runs <see cref="RefreshActivation"/> once its placement is final.</summary>
    internal void Reparent(Transform? parent)
    {
        var oldScene = _scene;
        if (Transform.Parent is null)
        {
            oldScene?.RemoveRoot(this);
        }

        Transform.AttachTo(parent);
        var newScene = parent is null ? oldScene : parent.SceneObject._scene;
        if (parent is null)
        {
            newScene?.AddRoot(this);
        }

        if (newScene != oldScene)
        {
            SetSceneRecursive(newScene);
        }

    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }

        _scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }

        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        component._owner = this;
        component.Name = Name;
        _components.Add(component);
        EngineHost.Current?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void AttachComponentSilently(Component component)
    {
        component._owner = this;
        component.Name = Name;
        _components.Add(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked for.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Clones a template or a live object (a scene object, or the object of a component) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Instantiate(original, null, false, (position, rotation));

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Instantiate(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Instantiate(original, parent, true, (position, rotation));

    private static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Only scene objects and components can be instantiated, not {original.GetType().Name}", nameof(original)),
        };

        var scene = parent?.SceneObject._scene ?? EngineHost.Current?.Scenes.TargetSceneForNewObjects();
        var clone = HierarchyCloner.Clone(sourceRoot, out var map);
        clone.Name = sourceRoot.Name + "(Clone)";
        clone.Transform.Name = clone.Name;

        // Place the clone before attaching it so its first hooks see its final position.
        var sourceTransform = sourceRoot.Transform;
        if (parent is null)
        {
            clone._scene = null;
            clone.SetSceneRecursive(scene);
            scene?.AddRoot(clone);
            if (placement is { } p)
            {
                clone.Transform.SetLocalPositionAndRotation(p.Position, p.Rotation);
            }
            else
            {
                clone.Transform.SetLocalPositionAndRotation(sourceTransform.Position, sourceTransform.Rotation);
            }
        }
        else
        {
            clone.Transform.AttachTo(parent);
            clone.SetSceneRecursive(parent.SceneObject._scene);
            if (placement is { } p)
            {
                clone.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
            else if (worldPositionStays)
            {
                clone.Transform.SetPositionAndRotation(sourceTransform.Position, sourceTransform.Rotation);
                clone.Transform.SetLossyScale(sourceTransform.LossyScale);
            }
        }

        var host = EngineHost.Current;
        if (host is not null)
        {
            host.Lifecycle.ActivateNew(clone);
        }
        else
        {
            clone.UpdateActiveFlags();
        }

        return (T)map[original];
    }

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes, in scene then hierarchy order.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return null;
        }

        foreach (var scene in host.Scenes.Scenes)
        {
            var found = FindInRoots<T>(scene, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return host.Scenes.KeepAliveSceneIfAny is { } keep ? FindInRoots<T>(keep, includeInactive) : null;
    }

    /// <summary>Every active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return;
        }

        foreach (var scene in host.Scenes.Scenes)
        {
            if (scene.IsLoaded)
            {
                foreach (var root in scene.Roots)
                {
                    root.GetComponentsInChildren(results, includeInactive);
                }
            }
        }

        if (host.Scenes.KeepAliveSceneIfAny is { } keep)
        {
            foreach (var root in keep.Roots)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    private static T? FindInRoots<T>(Scene scene, bool includeInactive) where T : class
    {
        if (!scene.IsLoaded)
        {
            return null;
        }

        foreach (var root in scene.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object (with its children) or the component at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        var host = EngineHost.Current;
        if (host is null)
        {
            obj.IsAlive = false;
            return;
        }

        host.Lifecycle.RequestDestroy(obj, delay);
    }

    /// <summary>Runs the destruction steps now instead of at the end of the frame; for tools, tests and teardown, not game code.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        if (EngineHost.Current is { } host)
        {
            host.Lifecycle.DestroyNow(obj);
        }
        else
        {
            obj.IsAlive = false;
        }
    }

    internal void MarkDestroyed() => IsAlive = false;

    internal void MarkDestroying()
    {
        _destroying = true;
        foreach (var c in _components)
        {
            c._dying = true;
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.MarkDestroying();
        }
    }

    internal void ForceActiveInHierarchy(bool value) => _activeInHierarchy = value;

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
