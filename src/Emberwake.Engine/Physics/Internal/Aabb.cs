using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

internal struct Aabb
{
    public Vector3 Min, Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb Empty => new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly Aabb Inflated(float r) => new(Min - new Vector3(r), Max + new Vector3(r));

    public void Encapsulate(in Aabb o)
    {
        Min = Vector3.Min(Min, o.Min);
        Max = Vector3.Max(Max, o.Max);
    }

    /// <summary>Slab test; entry distance along a ray with precomputed inverse direction.</summary>
    public readonly bool RayHit(Vector3 origin, Vector3 invDir, float maxT, out float tEnter)
    {
        var t1 = (Min - origin) * invDir;
        var t2 = (Max - origin) * invDir;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        // NaN from 0 * inf (ray on a slab plane) fails both comparisons and counts as a miss-safe pass.
        return !(tEnter > tExit);
    }
}
