using System.Numerics;
using System.Runtime.CompilerServices;
using Emberwake.Engine;
using Emberwake.Engine.Particles;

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

    // The maps of one engine's world: a new engine starts empty, as a new run of the program does,
    // and a world's pools go when its engine does.
    private sealed class World
    {
        public readonly Dictionary<int, PoolManager> _pools = [];
        // Never shrinks: an object is remembered from its first hand-out on.
        public readonly Dictionary<int, Origin> _instanceToTemplate = [];
    }

    private static readonly ConditionalWeakTable<EngineHost, World> s_worlds = new();
    private static EngineHost? s_host;
    private static World s_world = new();

    /// <summary>A ready clone of <paramref name="template"/>, or nothing when its pool is full.</summary>
    public static SceneObject? Spawn(SceneObject template)
    {
        World world = Current;
        if (!template.IsAlive())
        {
            Log.Error("Cannot spawn from a missing template");
            return null;
        }

        int id = template.InstanceId;
        PoolManager manager = ManagerFor(world, template);
        PoolableComponent? poolable = manager.Pool.Spawn();
        if (poolable is null)
        {
            Log.Error("Not enough capacity in pool to instantiate : {0}", template.Name);
            return null;
        }

        SceneObject spawned = poolable.SceneObject;
        world._instanceToTemplate.TryAdd(spawned.InstanceId, new Origin(id, manager.InstanceId));
        return spawned;
    }

    /// <summary>
    /// Fills the template's pool (made now if need be) up to <paramref name="count"/> objects, each clone's
    /// particle buffers sized, so that the first burst of that many spawns allocates nothing. Meant for
    /// loading time: it allocates, and it leaves the shared random sequence where it was, so warming never
    /// changes a seeded game. Returns how many particle systems the pool's objects hold, all of which may
    /// play at once (room for them is the caller's: see <see cref="ParticleWorld.ReserveRoom"/>).
    /// </summary>
    public static int Reserve(SceneObject template, int count)
    {
        World world = Current;
        if (!template.IsAlive())
        {
            Log.Error("Cannot reserve from a missing template");
            return 0;
        }

        RandomState random = GameRandom.Current.State;
        PoolManager manager = ManagerFor(world, template);
        var made = new List<PoolableComponent>();
        manager.Pool.Reserve(count, made);
        world._instanceToTemplate.EnsureCapacity(world._instanceToTemplate.Count + manager.Pool.TotalCount);
        var systems = new List<ParticleSystem>();
        foreach (PoolableComponent poolable in made)
        {
            world._instanceToTemplate.TryAdd(poolable.SceneObject.InstanceId, new Origin(template.InstanceId, manager.InstanceId));
            poolable.SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        }

        foreach (ParticleSystem system in systems)
        {
            system.Reserve();
        }

        GameRandom.Current.State = random;
        systems.Clear();
        template.GetComponentsInChildren(systems, includeInactive: true);
        return systems.Count * manager.Pool.TotalCount;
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
        World world = Current;
        if (!sceneObject.IsAlive()
            || !world._instanceToTemplate.TryGetValue(sceneObject.InstanceId, out Origin origin)
            || !world._pools.TryGetValue(origin.TemplateId, out PoolManager? manager)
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

    private static PoolManager ManagerFor(World world, SceneObject template)
    {
        if (!world._pools.TryGetValue(template.InstanceId, out PoolManager? manager) || !manager.IsAlive)
        {
            var holder = new SceneObject(template.Name + " Pool");
            manager = holder.AddComponent<PoolManager>();
            manager.Template = template;
            RegisterPool(template, manager);
        }

        return manager;
    }

    internal static void RegisterPool(SceneObject template, PoolManager manager)
    {
        World world = Current;
        world._pools[template.InstanceId] = manager;
    }

    internal static void UnRegisterPool(SceneObject template)
    {
        World world = Current;
        world._pools.Remove(template.InstanceId);
    }

    internal static bool IsServing(SceneObject template, PoolManager manager)
    {
        World world = Current;
        return world._pools.TryGetValue(template.InstanceId, out PoolManager? registered) && ReferenceEquals(registered, manager);
    }

    private static World Current
    {
        get
        {
            EngineHost? host = EngineHost.Current;
            if (!ReferenceEquals(host, s_host))
            {
                s_host = host;
                s_world = host is null ? new World() : s_worlds.GetValue(host, static _ => new World());
            }

            return s_world;
        }
    }
}
