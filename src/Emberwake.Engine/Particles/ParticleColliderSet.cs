using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>The colliders gathered for one system's update, tested by each particle ray in turn.
/// Its buffer grows to the largest gathering seen and is then reused.</summary>
internal sealed class ParticleColliderSet
{
    private ParticleCollider[] _colliders = new ParticleCollider[16];

    public int Count { get; private set; }

    internal ParticleCollider[] Items => _colliders;

    /// <summary>Forgets the gathered colliders (references are dropped too, so none is kept alive).</summary>
    public void Clear()
    {
        Array.Clear(_colliders, 0, Count);
        Count = 0;
    }

    public void AddBox(Vector3 center, Quaternion rotation, Vector3 halfExtents, SceneObject other) => AddBox(
        center,
        Vector3.Transform(Vector3.UnitX, rotation),
        Vector3.Transform(Vector3.UnitY, rotation),
        Vector3.Transform(Vector3.UnitZ, rotation),
        halfExtents,
        other);

    /// <summary>An oriented box given by its unit axes.</summary>
    public void AddBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents, SceneObject other)
    {
        ref var c = ref Next();
        c = default;
        c.Kind = ParticleColliderKind.Box;
        c.Center = center;
        c.AxisX = axisX;
        c.AxisY = axisY;
        c.AxisZ = axisZ;
        c.HalfExtents = Vector3.Abs(halfExtents);
        var reach = (Vector3.Abs(c.AxisX) * c.HalfExtents.X) + (Vector3.Abs(c.AxisY) * c.HalfExtents.Y) + (Vector3.Abs(c.AxisZ) * c.HalfExtents.Z);
        c.BoundsMin = center - reach;
        c.BoundsMax = center + reach;
        c.Other = other;
    }

    public void AddSphere(Vector3 center, float radius, SceneObject other)
    {
        ref var c = ref Next();
        c = default;
        c.Kind = ParticleColliderKind.Sphere;
        c.Center = center;
        c.Radius = MathF.Abs(radius);
        c.BoundsMin = center - new Vector3(c.Radius);
        c.BoundsMax = center + new Vector3(c.Radius);
        c.Other = other;
    }

    /// <summary>A capsule between the centres of its two end spheres.</summary>
    public void AddCapsule(Vector3 a, Vector3 b, float radius, SceneObject other)
    {
        ref var c = ref Next();
        c = default;
        c.Kind = ParticleColliderKind.Capsule;
        c.Center = a;
        c.End = b;
        c.Radius = MathF.Abs(radius);
        c.BoundsMin = ParticleMath.Min(a, b) - new Vector3(c.Radius);
        c.BoundsMax = ParticleMath.Max(a, b) + new Vector3(c.Radius);
        c.Other = other;
    }

    /// <summary>Nearest collider along the segment from <paramref name="from"/> to <paramref name="to"/>
    /// carried on by <paramref name="radius"/>. The direction is worked out only once a collider's bounds
    /// are reached, as most particles are nowhere near one.</summary>
    /// <summary>A collider of any shape within world bounds [<paramref name="min"/>, <paramref name="max"/>]
    /// that answers rays itself.</summary>
    public void AddCustom(IParticleRayTarget target, Vector3 min, Vector3 max, SceneObject other)
    {
        ref var c = ref Next();
        c = default;
        c.Kind = ParticleColliderKind.Custom;
        c.Target = target;
        c.BoundsMin = min;
        c.BoundsMax = max;
        c.Other = other;
    }

    public bool Raycast(Vector3 from, Vector3 to, float radius, out ParticleRayHit hit)
    {
        hit = default;
        var pad = new Vector3(radius);
        var segmentMin = ParticleMath.Min(from, to) - pad;
        var segmentMax = ParticleMath.Max(from, to) + pad;
        var colliders = _colliders;
        var found = -1;
        var best = 0f;
        var bestNormal = Vector3.Zero;
        var direction = Vector3.Zero;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref colliders[i];
            if (segmentMax.X < c.BoundsMin.X || segmentMax.Y < c.BoundsMin.Y || segmentMax.Z < c.BoundsMin.Z
                || segmentMin.X > c.BoundsMax.X || segmentMin.Y > c.BoundsMax.Y || segmentMin.Z > c.BoundsMax.Z)
            {
                continue;
            }

            if (direction == Vector3.Zero)
            {
                var travel = to - from;
                var length = travel.Length();
                if (length <= 1e-6f)
                {
                    return false;
                }

                direction = travel / length;
                best = length + radius;
            }

            if (c.Raycast(from, direction, best, out var distance, out var normal) && (found < 0 || distance < best))
            {
                best = distance;
                bestNormal = normal;
                found = i;
            }
        }

        if (found < 0)
        {
            return false;
        }

        hit.Point = from + (direction * best);
        hit.Normal = bestNormal;
        hit.Distance = best;
        hit.Other = colliders[found].Other;
        return true;
    }

    private ref ParticleCollider Next()
    {
        if (Count == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
        }

        return ref _colliders[Count++];
    }
}
