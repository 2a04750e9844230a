using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>The world query particle collision needs; the physics world answers it in the game, a fake in tests.</summary>
internal interface IParticleCollisionQuery
{
    /// <summary>Nearest non-trigger collider on <paramref name="layerMask"/> along a unit
    /// <paramref name="direction"/> within <paramref name="maxDistance"/>.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out ParticleRayHit hit);
}
