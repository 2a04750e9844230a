namespace Emberwake.Engine;

/// <summary>The messages engine systems send to the components of an object.</summary>
public enum ComponentMessage
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
    ParticleCollision,
    ParticleSystemStopped,
    AnimatorIK,
}
