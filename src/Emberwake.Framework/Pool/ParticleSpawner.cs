using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>Spawns a pooled particle effect parented to itself.</summary>
public sealed class ParticleSpawner : Component
{
    public PoolableParticle? particleTemplate;

    /// <summary>At the spawner's position, unrotated.</summary>
    public SceneObject? Spawn() => Spawn(Transform.Position);

    /// <summary>At <paramref name="position"/> (world), unrotated.</summary>
    public SceneObject? Spawn(Vector3 position) => Spawn(position, Quaternion.Identity, Transform);

    public SceneObject? Spawn(Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!particleTemplate.IsAlive())
        {
            Log.Error("ParticleSpawner {0} has no particle template", Name);
            return null;
        }

        return VardoPool.Spawn(particleTemplate.SceneObject, position, rotation, parent);
    }
}
