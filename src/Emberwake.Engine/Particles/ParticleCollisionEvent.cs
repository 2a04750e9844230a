using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>One particle hitting a scene object during the last update: where (world space), the
/// surface normal there, and the particle's world velocity just before the hit.</summary>
public readonly record struct ParticleCollisionEvent(
    Vector3 Intersection,
    Vector3 Normal,
    Vector3 Velocity,
    SceneObject Other);
