using Emberwake.Engine.Physics;

namespace Emberwake.Engine;

/// <summary>
/// The handlers the engine sends its messages through. A lambda's cached delegate is made at its first
/// use, which for a trigger or a collision exit is mid-game; these are made together with the engine.
/// </summary>
internal static class ComponentMessageCalls
{
    public static readonly Action<Component, Collider> TriggerEnter = static (c, o) => c.OnTriggerEnter(o);
    public static readonly Action<Component, Collider> TriggerExit = static (c, o) => c.OnTriggerExit(o);
    public static readonly Action<Component, Collision> CollisionEnter = static (c, col) => c.OnCollisionEnter(col);
    public static readonly Action<Component, Collision> CollisionExit = static (c, col) => c.OnCollisionExit(col);
    public static readonly Action<Component, SceneObject> ParticleCollision = static (c, o) => c.OnParticleCollision(o);
    public static readonly Action<Component, int> ParticleSystemStopped = static (c, _) => c.OnParticleSystemStopped();
    public static readonly Action<Component, int> AnimatorIK = static (c, l) => c.OnAnimatorIK(l);

    /// <summary>Makes the handlers now (the engine host does, when made).</summary>
    public static void Prepare() => GC.KeepAlive(TriggerEnter);
}
