using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A cast set up to meet both children of a <see cref="StaticTree.Node"/> at once, one child in each half of
/// a 256-bit vector. A swept sphere's centre is tested against the bounds grown by its radius.
/// </summary>
internal readonly struct NodeRay
{
    private readonly Vector256<float> _toMin;
    private readonly Vector256<float> _toMax;
    private readonly Vector256<float> _inv;

    /// <summary>
    /// A direction with a zero component meets a bounding plane it lies in as zero times infinity. What the
    /// processor's own min and max make of that NaN differs between processors, so it is replaced.
    /// </summary>
    private readonly bool _planes;

    public NodeRay(Vector3 origin, Vector3 direction, Vector3 inverseDirection, float radius)
    {
        var lo = origin + new Vector3(radius);
        var hi = origin - new Vector3(radius);
        var inv = inverseDirection;
        _toMin = Vector256.Create(lo.X, lo.Y, lo.Z, 0f, lo.X, lo.Y, lo.Z, 0f);
        _toMax = Vector256.Create(hi.X, hi.Y, hi.Z, 0f, hi.X, hi.Y, hi.Z, 0f);
        _inv = Vector256.Create(inv.X, inv.Y, inv.Z, 0f, inv.X, inv.Y, inv.Z, 0f);
        _planes = direction.X == 0f || direction.Y == 0f || direction.Z == 0f;
    }

    /// <summary>
    /// Where the cast enters each child's bounds (0 from inside), or infinity where it misses them within the
    /// limit. Lying in a bounding plane counts as inside that slab, as the shape tests treat it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enter(ref StaticTree.Node n, float limit, out float left, out float right)
    {
        // The rows' fourth lanes hold the node's ints: masked to zero, they stand for the entry's floor of 0.
        var bounds = Vector256.Create(-1, -1, -1, 0, -1, -1, -1, 0).AsSingle();
        ref float row = ref Unsafe.As<StaticTree.Node, float>(ref n);
        var t1 = ((Vector256.LoadUnsafe(ref row) & bounds) - _toMin) * _inv;
        var t2 = ((Vector256.LoadUnsafe(ref row, 8) & bounds) - _toMax) * _inv;
        var lo = Vector256.MinNative(t1, t2);
        var hi = Vector256.MaxNative(t1, t2);
        if (_planes)
        {
            var inPlane = ~(Vector256.Equals(t1, t1) & Vector256.Equals(t2, t2));
            lo = Vector256.ConditionalSelect(inPlane, Vector256.Create(float.NegativeInfinity), lo);
            hi = Vector256.ConditionalSelect(inPlane, Vector256.Create(float.PositiveInfinity), hi);
        }

        // The exit's fourth lane is the limit.
        hi += Vector256.AndNot(Vector256.Create(limit), bounds);
        lo = Vector256.MaxNative(lo, Vector256.Shuffle(lo, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
        lo = Vector256.MaxNative(lo, Vector256.Shuffle(lo, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        hi = Vector256.MinNative(hi, Vector256.Shuffle(hi, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
        hi = Vector256.MinNative(hi, Vector256.Shuffle(hi, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        var enter = Vector256.ConditionalSelect(Vector256.LessThanOrEqual(lo, hi), lo, Vector256.Create(float.PositiveInfinity));
        left = enter.ToScalar();
        right = enter.GetUpper().ToScalar();
    }
}
