using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>The whole-tree build: binned surface-area splits, top-down.</summary>
internal sealed partial class StaticTree
{
    private const int Bins = 16;

    // Build scratch, kept between builds.
    private int[] _order = new int[128];
    private Vector3[] _centroid = new Vector3[128];
    private int[] _work = new int[192];
    private readonly int[] _binCount = new int[Bins];
    private readonly Aabb[] _binBounds = new Aabb[Bins];
    private readonly float[] _rightCost = new float[Bins];

    /// <summary>Top-down build over every member: binned surface-area splits along the widest spread of centres.</summary>
    /// <remarks>Compiled fully at once: it runs too seldom for the runtime to get round to it, and unoptimised
    /// it would cost a level load tens of milliseconds.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReserveBuild(int n)
    {
        if (_order.Length >= n) return;
        _order = new int[n];
        _centroid = new Vector3[n];
    }

    private void Build()
    {
        _dirty = false;
        _patches = 0;
        _nodeCount = 0;
        _freeNode = -1;
        _root = None;
        int n = _itemCount;
        if (n == 0) return;
        if (_nodes.Length < n) _nodes = new Node[n];
        ReserveBuild(n);

        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _centroid[i] = (_itemBounds[i].Min + _itemBounds[i].Max) * 0.5f;
        }

        // Work items are (slot, begin, end): a range to be split and the slot its subtree goes in.
        int top = 0;
        Push(ref top, -1, 0, n);
        while (top > 0)
        {
            top -= 3;
            int slot = _work[top], begin = _work[top + 1], end = _work[top + 2];
            if (end - begin == 1)
            {
                int item = _order[begin];
                SetSlot(slot, ~_itemProxy[item], _itemBounds[item].Min, _itemBounds[item].Max);
                continue;
            }

            int mid = Split(begin, end, out var bounds);
            int node = AllocateNode();
            SetSlot(slot, node, bounds.Min, bounds.Max);
            Push(ref top, node * 2, begin, mid);
            Push(ref top, node * 2 + 1, mid, end);
        }

        // Children were made after their parents, so one backward pass settles every height.
        for (int i = _nodeCount - 1; i >= 0; i--) _nodes[i].Height = 1 + Math.Max(HeightOf(_nodes[i].Left), HeightOf(_nodes[i].Right));
        EnsureStack(HeightOf(_root));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(ref int top, int slot, int begin, int end)
    {
        if (top + 3 > _work.Length) Array.Resize(ref _work, _work.Length * 2);
        _work[top] = slot;
        _work[top + 1] = begin;
        _work[top + 2] = end;
        top += 3;
    }

    /// <summary>Reorders the range around the cheapest of the bin planes and returns where the right half starts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Split(int begin, int end, out Aabb bounds)
    {
        bounds = Aabb.Empty;
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = begin; i < end; i++)
        {
            int item = _order[i];
            bounds.Encapsulate(_itemBounds[item]);
            cmin = Vector3.Min(cmin, _centroid[item]);
            cmax = Vector3.Max(cmax, _centroid[item]);
        }

        var spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float lo = Component(cmin, axis), extent = Component(spread, axis);
        int mid = begin + (end - begin) / 2;

        // Centres all in one place: any even split is as good as another.
        if (!(extent > 1e-6f * (MathF.Abs(lo) + 1f))) return mid;

        float scale = Bins * (1f - 1e-5f) / extent;
        Array.Clear(_binCount);
        Array.Fill(_binBounds, Aabb.Empty);
        for (int i = begin; i < end; i++)
        {
            int item = _order[i];
            int b = Math.Clamp((int)((Component(_centroid[item], axis) - lo) * scale), 0, Bins - 1);
            _binCount[b]++;
            _binBounds[b].Encapsulate(_itemBounds[item]);
        }

        var acc = Aabb.Empty;
        int accCount = 0;
        for (int b = Bins - 1; b > 0; b--)
        {
            acc.Encapsulate(_binBounds[b]);
            accCount += _binCount[b];
            _rightCost[b] = accCount == 0 ? 0f : accCount * HalfArea(acc.Min, acc.Max);
        }

        acc = Aabb.Empty;
        accCount = 0;
        float best = float.MaxValue;
        int bestPlane = -1;
        for (int b = 0; b < Bins - 1; b++)
        {
            acc.Encapsulate(_binBounds[b]);
            accCount += _binCount[b];
            if (accCount == 0 || accCount == end - begin) continue;
            float cost = accCount * HalfArea(acc.Min, acc.Max) + _rightCost[b + 1];
            if (cost < best)
            {
                best = cost;
                bestPlane = b;
            }
        }

        if (bestPlane < 0) return mid;

        // Partition: bins up to the plane to the left.
        int l = begin, r = end - 1;
        while (l <= r)
        {
            int item = _order[l];
            int b = Math.Clamp((int)((Component(_centroid[item], axis) - lo) * scale), 0, Bins - 1);
            if (b <= bestPlane)
            {
                l++;
            }
            else
            {
                _order[l] = _order[r];
                _order[r] = item;
                r--;
            }
        }

        return l > begin && l < end ? l : mid;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
