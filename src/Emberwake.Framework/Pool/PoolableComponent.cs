using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// The component through which a pool drives a pooled scene object. A behaviour rather than a bare
/// component so that pooled effects can run routines.
/// </summary>
public abstract class PoolableComponent : Behaviour, IPoolable
{
    /// <summary>When set, a released object is parented under <see cref="poolRoot"/>.</summary>
    public bool parentToPool = false;

    /// <summary>Where released objects are kept; the pool's holder when left empty.</summary>
    public Transform? poolRoot = null;

    public abstract void OnSpawned();

    public abstract void OnReleased();

    /// <summary>Parents the object under <see cref="poolRoot"/>, unless that holder is gone.</summary>
    protected void ParentToPoolRoot()
    {
        if (poolRoot.IsAlive())
        {
            Transform.SetParent(poolRoot);
        }
    }
}
