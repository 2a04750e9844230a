using System.Globalization;
using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// Serves one template: makes its clones and keeps them in <see cref="Pool"/>. Either placed by a
/// designer (with <see cref="preload"/> and <see cref="capacity"/>) or made by <see cref="VardoPool"/>
/// on the template's first spawn. The pool is built, and a set template registered, in the creation
/// step, so a placed manager is set up before it: in a scene builder, or on an inactive object.
/// </summary>
public sealed class PoolManager : Component
{
    /// <summary>Objects made when the pool is built.</summary>
    public int preload = 0;

    /// <summary>Most objects handed out at once; 0 for no bound.</summary>
    public int capacity = 0;

    // Run-time state: a clone of an authored manager builds its own pool.
    [NonSerialized]
    private Pool<PoolableComponent>? _pool;
    [NonSerialized]
    private Func<Pool<PoolableComponent>, PoolableComponent?>? _factory;

    // Clones made so far: numbers clones for the pool's whole life, so dropping a destroyed one never
    // lets a new clone take a living one's name (the pool's count would).
    [NonSerialized]
    private int _made;

    public SceneObject? Template { get; set; }

    /// <summary>The pool, built on first use if the creation step has not run yet.</summary>
    public Pool<PoolableComponent> Pool => _pool ??= new Pool<PoolableComponent>(_factory ??= Make, preload, capacity);

    protected override void OnCreate()
    {
        _ = Pool;
        if (Template is not null)
        {
            VardoPool.RegisterPool(Template, this);
        }
    }

    protected override void OnDestroyed()
    {
        // Another manager may since have taken over the template; leave its entry alone.
        if (Template is not null && VardoPool.IsServing(Template, this))
        {
            VardoPool.UnRegisterPool(Template);
        }
    }

    private PoolableComponent? Make(Pool<PoolableComponent> pool)
    {
        if (!Template.IsAlive())
        {
            Log.Error("Pool {0} has no template to instantiate", Name);
            return null;
        }

        SceneObject clone = SceneObject.Instantiate(Template);
        clone.Name = string.Concat(Template.Name, "_", _made.ToString(CultureInfo.InvariantCulture));
        _made++;
        PoolableComponent poolable = clone.GetComponent<PoolableComponent>() ?? clone.AddComponent<PoolableSceneObject>();
        if (!poolable.poolRoot.IsAlive())
        {
            poolable.poolRoot = Transform;
        }

        return poolable;
    }
}
