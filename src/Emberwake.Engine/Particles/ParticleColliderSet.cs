using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Emberwake.Engine.Particles;

/// <summary>The colliders gathered for one system's update, tested by each particle's move. A particle first
/// asks <see cref="MayHit"/>, which for a few colliders compares bounds and for more looks in a coarse grid
/// over the system's box (each cell holding a bit per collider), so its cost does not grow with the number
/// of colliders around; only the rare particle that may hit pays for <see cref="Raycast"/>. Buffers grow to
/// the largest gathering seen and are then reused.</summary>
internal sealed partial class ParticleColliderSet
{
    private const int LinearLimit = 4;
    private const int MaxStackWords = 16;

    private ParticleCollider[] _colliders = new ParticleCollider[16];

    // Each collider's bounds as two vectors (min, max) side by side, for the branch-free test.
    private Vector128<float>[] _bounds = new Vector128<float>[32];

    public int Count { get; private set; }

    internal ParticleCollider[] Items => _colliders;

    /// <summary>Grows the buffers for a gathering of <paramref name="colliders"/> and its grid, as a later
    /// gathering would, so that one allocates nothing.</summary>
    public void Reserve(int colliders)
    {
        var size = _colliders.Length;
        while (size < colliders)
        {
            size *= 2;
        }

        if (size > _colliders.Length)
        {
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _bounds, size * 2);
        }

        ReserveGrid(colliders);
    }

    /// <summary>Forgets the gathered colliders (references are dropped too, so none is kept alive).</summary>
    public void Clear()
    {
        Array.Clear(_colliders, 0, Count);
        Count = 0;
        _gridded = false;
    }

    /// <summary>Whether a particle moving from <paramref name="from"/> to <paramref name="to"/> comes near any
    /// collider: a cheap, conservative test done for every particle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MayHit(Vector3 from, Vector3 to, float radius)
    {
        var pad = new Vector3(radius);
        var min = ParticleMath.Min(from, to) - pad;
        var max = ParticleMath.Max(from, to) + pad;
        return _gridded ? AnyInCells(min, max) : AnyBoundsOverlap(min, max);
    }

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
        Commit();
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
        Commit();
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
        Commit();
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
        Commit();
    }

    /// <summary>Nearest collider along the segment from <paramref name="from"/> to <paramref name="to"/>
    /// carried on by <paramref name="radius"/>. Kept out of line: inlined into the particle loop it would
    /// crowd out the registers of the common path.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public bool Raycast(Vector3 from, Vector3 to, float radius, out ParticleRayHit hit)
    {
        hit = default;
        var pad = new Vector3(radius);
        var segmentMin = ParticleMath.Min(from, to) - pad;
        var segmentMax = ParticleMath.Max(from, to) + pad;
        var found = -1;
        var best = 0f;
        var bestNormal = Vector3.Zero;
        var direction = Vector3.Zero;
        if (_gridded && _words <= MaxStackWords)
        {
            // Only the colliders binned in the cells the move touches are candidates; visit their bits.
            Span<ulong> candidates = stackalloc ulong[_words];
            GatherCandidates(segmentMin, segmentMax, candidates);
            for (var w = 0; w < candidates.Length; w++)
            {
                var bits = candidates[w];
                while (bits != 0)
                {
                    var i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    if (!Test(i, from, to, radius, segmentMin, segmentMax, ref direction, ref best, ref bestNormal, ref found))
                    {
                        return false;
                    }
                }
            }
        }
        else
        {
            for (var i = 0; i < Count; i++)
            {
                if (!Test(i, from, to, radius, segmentMin, segmentMax, ref direction, ref best, ref bestNormal, ref found))
                {
                    return false;
                }
            }
        }

        if (found < 0)
        {
            return false;
        }

        hit.Point = from + (direction * best);
        hit.Normal = bestNormal;
        hit.Distance = best;
        hit.Other = _colliders[found].Other;
        return true;
    }

    /// <summary>Tests collider <paramref name="i"/> and keeps it if nearest; false when the move is too short
    /// to cast at all.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Test(int i, Vector3 from, Vector3 to, float radius, Vector3 segmentMin, Vector3 segmentMax,
        ref Vector3 direction, ref float best, ref Vector3 bestNormal, ref int found)
    {
        ref readonly var c = ref _colliders[i];
        if (segmentMax.X < c.BoundsMin.X || segmentMax.Y < c.BoundsMin.Y || segmentMax.Z < c.BoundsMin.Z
            || segmentMin.X > c.BoundsMax.X || segmentMin.Y > c.BoundsMax.Y || segmentMin.Z > c.BoundsMax.Z)
        {
            return true;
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

        return true;
    }

    private bool AnyBoundsOverlap(Vector3 min, Vector3 max)
    {
        var low = min.AsVector128();
        var high = max.AsVector128();
        var bounds = _bounds;
        var pairs = Math.Min(Count * 2, bounds.Length);
        for (var c = 0; c + 1 < pairs; c += 2)
        {
            // Branch-free: particles sit at random places, so a chain of comparisons would mispredict.
            if (Vector128.GreaterThanOrEqualAll(high, bounds[c]) & Vector128.LessThanOrEqualAll(low, bounds[c + 1]))
            {
                return true;
            }
        }

        return false;
    }

    private ref ParticleCollider Next()
    {
        if (Count == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _bounds, _colliders.Length * 2);
        }

        return ref _colliders[Count++];
    }

    private void Commit()
    {
        ref readonly var c = ref _colliders[Count - 1];
        _bounds[(Count - 1) * 2] = c.BoundsMin.AsVector128();
        _bounds[((Count - 1) * 2) + 1] = c.BoundsMax.AsVector128();
    }
}
