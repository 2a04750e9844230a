using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>A message raised during a step and delivered after it, once the world is consistent.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public ColliderProxy A, B;
    public Manifold Manifold;

    /// <summary>Velocity of B's body minus A's at first contact.</summary>
    public Vector3 RelativeVelocity;
}
