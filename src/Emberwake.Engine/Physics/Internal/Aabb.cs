using System.Numerics;
using System.Runtime.Intrinsics;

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

    /// <summary>
    /// The answer of <see cref="RayHit"/> without the entry distance, for the many bounds a cast rejects.
    /// Any NaN makes RayHit pass, so it is caught first; without NaN the processor's own min and max give
    /// the same comparison (they differ only in the sign of a zero, which compares equal).
    /// </summary>
    public readonly bool RayPasses(Vector3 origin, Vector3 invDir, float maxT)
    {
        var o = origin.AsVector128();
        var inv = invDir.AsVector128();
        var t1 = (Min.AsVector128() - o) * inv;
        var t2 = (Max.AsVector128() - o) * inv;
        if (!Vector128.EqualsAll(t1, t1) || !Vector128.EqualsAll(t2, t2) || float.IsNaN(maxT)) return true;

        // The unused fourth lane is zero: it stands for the entry's floor of 0, and is set to maxT for the exit.
        var lo = Vector128.MinNative(t1, t2);
        var hi = Vector128.MaxNative(t1, t2).WithElement(3, maxT);
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(1, 0, 3, 2)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(1, 0, 3, 2)));
        return !(lo.ToScalar() > hi.ToScalar());
    }
}
