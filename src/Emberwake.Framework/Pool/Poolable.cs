using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// Typed base for the game's pooled components: raises <see cref="onSpawned"/> and
/// <see cref="onReleased"/>, and gets or returns its object through <see cref="VardoPool"/>.
/// </summary>
/// <typeparam name="T">The concrete subclass.</typeparam>
public abstract class Poolable<T> : PoolableComponent where T : Poolable<T>
{
    /// <summary>Whether a released object is deactivated; when not, it stays visible and running.</summary>
    public bool deactivateOnRelease = true;

    public BindableEvent onSpawned = new();

    public BindableEvent onReleased = new();

    /// <summary>The <typeparamref name="T"/> of a clone of <paramref name="template"/> placed in world space, or nothing when its pool is full.</summary>
    public static T? Get(SceneObject template, Vector3 position, Quaternion rotation)
    {
        SceneObject? spawned = VardoPool.Spawn(template, position, rotation);
        return spawned?.GetComponent<T>();
    }

    /// <summary>As <see cref="Get(SceneObject, Vector3, Quaternion)"/> with the template's scene object.</summary>
    public static T? Get(T template, Vector3 position, Quaternion rotation) => Get(template.SceneObject, position, rotation);

    /// <summary>Hands this object back to its pool.</summary>
    public void Return() => VardoPool.Release(SceneObject);

    public override void OnSpawned()
    {
        SceneObject.SetActive(true);
        onSpawned.Invoke();
    }

    public override void OnReleased()
    {
        onReleased.Invoke();
        if (deactivateOnRelease)
        {
            SceneObject.SetActive(false);
        }

        if (parentToPool)
        {
            ParentToPoolRoot();
        }
    }
}
