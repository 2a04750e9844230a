using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// The process-wide pool facade, keyed by template: hands out ready clones and takes them back.
/// A template's pool (a holder object named after it, with a <see cref="PoolManager"/>) is made on
/// its first spawn, in the active scene, and grows without bound.
/// </summary>
public static class VardoPool
{
    // Which pool made an object: its template and the manager itself, so that a later pool for
    // the same template never takes in an object of a destroyed one.
    private readonly record struct Origin(int TemplateId, int ManagerId);

    private static readonly Dictionary<int, PoolManager> _pools = [];
    // Never shrinks: an object is remembered from its first hand-out on.
    private static readonly Dictionary<int, Origin> _instanceToTemplate = [];
    private static EngineHost? _host;

    /// <summary>A ready clone of <paramref name="template"/>, or nothing when its pool is full.</summary>
    public static SceneObject? Spawn(SceneObject template)
    {
        BindToHost();
        if (!template.IsAlive())
        {
            Log.Error("Cannot spawn from a missing template");
            return null;
        }

        int id = template.InstanceId;
        if (!_pools.TryGetValue(id, out PoolManager? manager) || !manager.IsAlive)
        {
            var holder = new SceneObject(template.Name + " Pool");
            manager = holder.AddComponent<PoolManager>();
            manager.Template = template;
            RegisterPool(template, manager);
        }

        PoolableComponent? poolable = manager.Pool.Spawn();
        if (poolable is null)
        {
            Log.Error("Not enough capacity in pool to instantiate : {0}", template.Name);
            return null;
        }

        SceneObject spawned = poolable.SceneObject;
        _instanceToTemplate.TryAdd(spawned.InstanceId, new Origin(id, manager.InstanceId));
        return spawned;
    }

    /// <summary>As <see cref="Spawn(SceneObject)"/>, then placed at a world position and rotation.</summary>
    public static SceneObject? Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        SceneObject? spawned = Spawn(template);
        spawned?.Transform.SetPositionAndRotation(position, rotation);
        return spawned;
    }

    /// <summary>As <see cref="Spawn(SceneObject)"/>, parented to <paramref name="parent"/>, then placed exactly in world space.</summary>
    public static SceneObject? Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        SceneObject? spawned = Spawn(template);
        if (spawned is not null)
        {
            spawned.Transform.SetParent(parent, worldPositionStays: true);
            spawned.Transform.SetPositionAndRotation(position, rotation);
        }

        return spawned;
    }

    /// <summary>As <see cref="Spawn(SceneObject)"/>, parented keeping the clone's local placement.</summary>
    public static SceneObject? Spawn(SceneObject template, Transform? parent) => Spawn(template, parent, false);

    /// <summary>
    /// As <see cref="Spawn(SceneObject)"/>, parented to <paramref name="parent"/>: keeping its world
    /// placement when <paramref name="inWorldSpace"/>, else its local placement.
    /// </summary>
    public static SceneObject? Spawn(SceneObject template, Transform? parent, bool inWorldSpace)
    {
        SceneObject? spawned = Spawn(template);
        spawned?.Transform.SetParent(parent, worldPositionStays: inWorldSpace);
        return spawned;
    }

    /// <summary>
    /// Hands an object back to the pool that made it. Anything else (never spawned, dead, or its
    /// pool gone) is ignored: the object is neither deactivated nor destroyed.
    /// </summary>
    public static void Release(SceneObject? sceneObject)
    {
        BindToHost();
        if (!sceneObject.IsAlive()
            || !_instanceToTemplate.TryGetValue(sceneObject.InstanceId, out Origin origin)
            || !_pools.TryGetValue(origin.TemplateId, out PoolManager? manager)
            || manager.InstanceId != origin.ManagerId
            || !manager.IsAlive)
        {
            return;
        }

        PoolableComponent? poolable = sceneObject.GetComponent<PoolableComponent>();
        if (poolable is not null)
        {
            manager.Pool.Release(poolable);
        }
    }

    internal static void RegisterPool(SceneObject template, PoolManager manager)
    {
        BindToHost();
        _pools[template.InstanceId] = manager;
    }

    internal static void UnRegisterPool(SceneObject template)
    {
        BindToHost();
        _pools.Remove(template.InstanceId);
    }

    internal static bool IsServing(SceneObject template, PoolManager manager)
    {
        BindToHost();
        return _pools.TryGetValue(template.InstanceId, out PoolManager? registered) && ReferenceEquals(registered, manager);
    }

    // A new engine host is a new run of the program: nothing from an earlier world carries over.
    private static void BindToHost()
    {
        EngineHost? current = EngineHost.Current;
        if (!ReferenceEquals(current, _host))
        {
            _pools.Clear();
            _instanceToTemplate.Clear();
            _host = current;
        }
    }
}
