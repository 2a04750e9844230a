/*
 * Answers a ray against one collider with the distance to its surface and the normal there.
 * ParticleColliderSet fills the fields, rejects colliders by their bounds and then calls Raycast,
 * passing the nearest distance so far as the limit. Kind selects the test and so which of the
 * shape fields are read. The box, sphere and capsule tests report a miss for a ray that starts
 * inside the shape, so a particle already within one can move out.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Particles;

/// <summary>A collider reduced to what a particle ray needs: an oriented box, a sphere or a capsule in world space.</summary>
internal struct ParticleCollider
{
    public ParticleColliderKind Kind;

    /// <summary>Box centre, sphere centre, or first capsule end.</summary>
    public Vector3 Center;

    /// <summary>Second capsule end.</summary>
    public Vector3 End;

    /// <summary>Unit box axes.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>
    /// Must not be negative, or the inside and slab tests of the box break; AddBox stores absolute
    /// values.
    /// </summary>
    public Vector3 HalfExtents;
    public float Radius;

    /// <summary>World bounds, so most rays are turned away by six comparisons.</summary>
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;

    public SceneObject Other;

    /// <summary>
    /// Set only for Custom, where Raycast dereferences it without a check.
    /// </summary>
    public IParticleRayTarget? Target;

    /// <summary>
    /// Needs a unit direction, since the results are distances along it. The bounds are not
    /// consulted here; the caller does that first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        return Kind switch
        {
            ParticleColliderKind.Box => RayBox(origin, direction, maxDistance, out distance, out normal),
            ParticleColliderKind.Sphere => RaySphere(Center, origin, direction, maxDistance, out distance, out normal),
            ParticleColliderKind.Capsule => RayCapsule(origin, direction, maxDistance, out distance, out normal),
            _ => Target!.Raycast(origin, direction, maxDistance, out distance, out normal),
        };
    }

    private readonly bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var offset = origin - Center;
        var o = new Vector3(Vector3.Dot(offset, AxisX), Vector3.Dot(offset, AxisY), Vector3.Dot(offset, AxisZ));
        var d = new Vector3(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        var h = HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        // Slabs: the entry distance is the latest of the three near planes.
        var inv = Vector3.One / d;
        // Distances to both faces on each axis. From x = -5 along +X with half extent 1 they are 4
        // and 6, so the ray enters at 4.
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        var near = ParticleMath.Min(t1, t2);
        var far = ParticleMath.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        // NaN arises when the ray runs parallel to a face and starts exactly in its plane (0 times
        // infinity); it counts as a miss.
        if (float.IsNaN(enter) || enter > exit || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        // Exact equality works because enter is a copy of one of the three values; on an edge, X
        // wins over Y and Y over Z.
        if (enter == near.X)
        {
            normal = d.X > 0f ? -AxisX : AxisX;
        }
        else if (enter == near.Y)
        {
            normal = d.Y > 0f ? -AxisY : AxisY;
        }
        else
        {
            normal = d.Z > 0f ? -AxisZ : AxisZ;
        }

        return true;
    }

    private readonly bool RaySphere(Vector3 center, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var oc = origin - center;
        var c = oc.LengthSquared() - (Radius * Radius);
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(oc, direction);
        // Solves t² + 2bt + c = 0, which holds only for a unit direction. A sphere of radius 1
        // centred 5 ahead gives c = 24, b = -5, disc = 1 and t = 4.
        var disc = (b * b) - c;
        if (b > 0f || disc < 0f)
        {
            return false;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t > maxDistance)
        {
            return false;
        }

        // Rounding can push a hit at the very surface slightly below zero.
        distance = MathF.Max(0f, t);
        normal = Vector3.Normalize(origin + (direction * distance) - center);
        return true;
    }

    private readonly bool RayCapsule(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var ba = End - Center;
        var oa = origin - Center;
        var baba = Vector3.Dot(ba, ba);
        var bard = Vector3.Dot(ba, direction);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(direction, oa);
        var oaoa = Vector3.Dot(oa, oa);
        var r2 = Radius * Radius;

        // Inside test: distance from the origin to the segment.
        var along = baba > 0f ? Math.Clamp(baoa / baba, 0f, 1f) : 0f;
        if ((oa - (ba * along)).LengthSquared() <= r2)
        {
            return false;
        }

        // Quadratic for the endless cylinder around the axis, scaled by baba to avoid a division.
        // It is near zero for a ray parallel to the axis or a capsule of no length, which leaves
        // only the caps.
        var a = baba - (bard * bard);
        var b = (baba * rdoa) - (baoa * bard);
        var c = (baba * oaoa) - (baoa * baoa) - (r2 * baba);
        var h = (b * b) - (a * c);
        if (a > 1e-8f && h >= 0f)
        {
            var t = (-b - MathF.Sqrt(h)) / a;
            // Position along the axis times baba, so 0 to baba spans the segment between the caps.
            var y = baoa + (t * bard);
            if (y > 0f && y < baba)
            {
                // The capsule lies within the cylinder, so this is its entry point too; if it is
                // behind or out of reach, no cap can be hit sooner.
                if (t < 0f || t > maxDistance)
                {
                    return false;
                }

                distance = t;
                var point = oa + (direction * t);
                normal = Vector3.Normalize(point - (ba * (y / baba)));
                return true;
            }
        }

        // Otherwise the ray can only meet one of the end caps.
        var hitA = RaySphere(Center, origin, direction, maxDistance, out var da, out var na);
        var hitB = RaySphere(End, origin, direction, maxDistance, out var db, out var nb);
        // A ray can cross both end spheres, so the nearer one gives the surface.
        if (hitA && (!hitB || da <= db))
        {
            distance = da;
            normal = na;
            return true;
        }

        if (hitB)
        {
            distance = db;
            normal = nb;
            return true;
        }

        return false;
    }
}
