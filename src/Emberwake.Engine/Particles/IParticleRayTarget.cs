using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>A collider whose shape the set does not model (a mesh): it answers rays itself.</summary>
internal interface IParticleRayTarget
{
    /// <summary>Distance along a unit <paramref name="direction"/> to the surface, within
    /// <paramref name="maxDistance"/>, and the surface normal there.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);
}
