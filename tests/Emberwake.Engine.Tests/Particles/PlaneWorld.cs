/*
 * Stands in for the physics world in particle collision tests: Gather hands over the planes on
 * matching layers, and each plane then answers rays itself. Both calls are counted, so tests can
 * check how often the world is asked.
 */
using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

/// <summary>A fake world of infinite one-sided planes, each owned by a scene object on a layer.</summary>
internal sealed class PlaneWorld : IParticleCollisionQuery
{
    private readonly List<(Plane Plane, int Layer, SceneObject Owner)> _planes = [];

    public int Gathers { get; private set; }

    public int Rays { get; private set; }

    /// <summary>A plane through <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    public void Add(SceneObject owner, Vector3 point, Vector3 normal, int layer = 0)
    {
        // Raycast needs a unit normal as hit normal.
        _planes.Add((new Plane(this, point, Vector3.Normalize(normal)), layer, owner));
    }

    public void Gather(Vector3 min, Vector3 max, int layerMask, ParticleColliderSet into)
    {
        Gathers++;
        foreach (var (plane, layer, owner) in _planes)
        {
            if ((layerMask & (1 << layer)) != 0)
            {
                // The huge bounds stand for an infinite plane; min and max are ignored.
                into.AddCustom(plane, new Vector3(-1e6f), new Vector3(1e6f), owner);
            }
        }
    }

    private sealed class Plane(PlaneWorld world, Vector3 point, Vector3 normal) : IParticleRayTarget
    {
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 hitNormal)
        {
            world.Rays++;
            distance = 0f;
            hitNormal = normal;
            var approach = Vector3.Dot(direction, normal);
            // Rays leaving or running along the plane miss, which also rules out dividing by zero.
            if (approach >= 0f)
            {
                return false;
            }

            // From height 2 straight down onto a plane at 0: -2 / -1 = 2. An origin behind the
            // plane gives a negative distance and misses.
            distance = Vector3.Dot(point - origin, normal) / approach;
            return distance >= 0f && distance <= maxDistance;
        }
    }
}
