using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>The world query particle collision needs; the physics world answers it in the game, a fake in
/// tests. A colliding system asks once per update for the colliders inside the box its particles swept,
/// then tests each particle against just those, so the world is searched once per system and frame
/// rather than once per particle.</summary>
internal interface IParticleCollisionQuery
{
    /// <summary>Adds to <paramref name="into"/> (already cleared) the non-trigger colliders on
    /// <paramref name="layerMask"/> that touch the world box [<paramref name="min"/>, <paramref name="max"/>].</summary>
    void Gather(Vector3 min, Vector3 max, int layerMask, ParticleColliderSet into);
}
