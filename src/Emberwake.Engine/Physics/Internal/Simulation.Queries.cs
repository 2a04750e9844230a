/*
 * Answers casts and sphere overlaps against two structures: a tree over the static colliders and a
 * cell grid over the awake ones. Cast and OverlapSphere check their input, bring both structures
 * up to date, take a new stamp, then search the tree first and the grid second. Candidates end in
 * TestCast or TestOverlap, which run the exact shape test and pass hits to Insert, so the shared
 * count and the sorted span tighten the search as it goes on. Queries write the stamp on the
 * colliders they test and borrow the tree's own stack, so one query must finish before another
 * starts on the same simulation.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Ray, swept-sphere and overlap queries. Results go into the caller's span, nearest first; when the
/// span is full the farther hits are dropped, so a buffer of n holds the n nearest hits.
/// </summary>
internal sealed partial class Simulation
{
    /// <summary>Up to this many awake colliders are all tested rather than walked to through their grid.</summary>
    private const int FewAwake = 24;

    /// <summary>
    /// Raised once per query and written on each collider tested, so a collider listed in several
    /// grid cells is tested once and cannot fill two places in the span.
    /// </summary>
    private int _queryStamp;

    // The space the awake colliders take up, found again when a query first needs it after a step or after
    // the awake set or a collider changed (which marks the awake grid for a refill). Queries run between steps.
    private Aabb _awakeBounds;
    private int _awakeBoundsStep = -1;
    /// <summary>
    /// Starts true so the first call of AwakeBounds computes the box, whatever the step number is.
    /// </summary>
    private bool _awakeBoundsStale = true;

    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Span<ProxyHit> hits) =>
        Cast(origin, direction, 0f, maxDistance, layerMask, hitTriggers, hits);

    /// <summary>
    /// A negative radius becomes 0, and radius 0 selects the plain ray tests all the way down.
    /// </summary>
    public int SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Span<ProxyHit> hits) =>
        Cast(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, hitTriggers, hits);

    private int Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool hitTriggers, Span<ProxyHit> hits)
    {
        // An empty span must stop here, because Limit reads hits[count - 1] once count equals the
        // length, which would be index -1. The negated comparison turns away NaN as well as
        // negative distances.
        if (hits.Length == 0 || !(maxDistance >= 0f)) return 0;
        float len = direction.Length();
        // Zero, tiny, NaN and infinite directions have no usable unit vector. After the division
        // below, a distance along the ray is also its parameter t, which the code relies on
        // throughout.
        if (!(len > Geometry.Epsilon) || !float.IsFinite(len)) return 0;
        var d = direction / len;
        // Taken over before the grid is brought up to date, and with |= so that an earlier mark
        // survives. Overlap queries and casts among few awake colliders never reach AwakeBounds,
        // so the mark has to wait for a query that does.
        _awakeBoundsStale |= _dynamicDirty;
        EnsureDynamicGrid();
        _staticTree.EnsureBuilt();
        // A zero component gives an infinite inverse, which puts the planes of that axis
        // infinitely far away in the slab tests instead of needing a separate case.
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);

        // Clip the cast to the space anything was ever put in, so an endless ray ends.
        var world = _worldBounds.Inflated(radius + 1f);
        if (!world.RayHit(origin, inv, maxDistance, out _)) return 0;
        float tEnd = MathF.Min(maxDistance, ExitDistance(world, origin, inv));
        var q = new CastQuery
        {
            Origin = origin,
            Direction = d,
            InvDirection = inv,
            Radius = radius,
            MaxDistance = tEnd,
            Mask = layerMask,
            Triggers = hitTriggers,
            Stamp = ++_queryStamp,
        };
        int count = 0;
        // Static hits come first, so once they fill the span the awake colliders are searched only
        // up to the farthest of them.
        CastStatics(ref q, hits, ref count);
        CastAwake(ref q, hits, ref count);
        return count;
    }

    /// <summary>The farthest a hit may still be to be kept.</summary>
    private static float Limit(ref CastQuery q, Span<ProxyHit> hits, int count) =>
        count == hits.Length ? MathF.Min(q.MaxDistance, hits[count - 1].Distance) : q.MaxDistance;

    /// <summary>
    /// Down the static tree, nearer child first; a subtree is skipped once its entry lies beyond the farthest
    /// hit still wanted, so a single-hit cast stops soon after its first hit.
    /// </summary>
    private void CastStatics(ref CastQuery q, Span<ProxyHit> hits, ref int count)
    {
        // A negative value names a leaf holding collider id ~next (-1 is id 0, -4 is id 3); other
        // values index the nodes. None has to be ruled out before either reading.
        int next = _staticTree.Root;
        if (next == StaticTree.None) return;
        float limit = Limit(ref q, hits, count);
        // Nodes store the boxes of their children, so nothing in the loop would test the root's
        // own box. When the root is itself a leaf, this is also the test that boundsPassed vouches
        // for.
        var rootBounds = q.Radius > 0f ? _staticTree.RootBounds.Inflated(q.Radius) : _staticTree.RootBounds;
        if (!rootBounds.RayHit(q.Origin, q.InvDirection, limit, out _)) return;
        var nodes = _staticTree.Nodes;
        var stack = _staticTree.Stack;
        var stackEntry = _staticTree.StackDistance;
        var ray = new NodeRay(q.Origin, q.Direction, q.InvDirection, q.Radius);
        int top = 0;
        while (true)
        {
            if (next < 0)
            {
                // The box of this leaf was tested when its parent was visited, or as the root
                // above, so TestCast can skip it. Only a leaf can add a hit, so the limit is read
                // again only here.
                TestCast(_proxies[~next], ref q, hits, ref count, boundsPassed: true);
                limit = Limit(ref q, hits, count);
            }
            else
            {
                ref var n = ref nodes[next];
                ray.Enter(ref n, limit, out float tl, out float tr);
                if (tl <= limit)
                {
                    if (tr <= limit)
                    {
                        // The nearer child is entered now and the farther one is stacked with its
                        // entry distance. Near hits found first shrink the limit and may spare the
                        // stacked subtree.
                        bool leftFirst = tl <= tr;
                        stack[top] = leftFirst ? n.Right : n.Left;
                        stackEntry[top++] = leftFirst ? tr : tl;
                        next = leftFirst ? n.Left : n.Right;
                    }
                    else
                    {
                        next = n.Left;
                    }

                    continue;
                }

                if (tr <= limit)
                {
                    next = n.Right;
                    continue;
                }
            }

            // The limit may have shrunk since a subtree was stacked, so its entry is compared
            // again. With a one-hit span, a subtree stacked at 7 is dropped after a hit at 5.
            do
            {
                if (top == 0) return;
                top--;
            }
            while (stackEntry[top] > limit);
            next = stack[top];
        }
    }

    /// <summary>
    /// Awake colliders: few are simply all tested; many are walked cell by cell in their grid.
    /// </summary>
    private void CastAwake(ref CastQuery q, Span<ProxyHit> hits, ref int count)
    {
        var oversized = _dynamicGrid.Oversized;
        // These are tested one by one before the grid can be found empty. The loop over few
        // colliders below may meet them again, and their stamp then makes TestCast return at once.
        for (int i = 0; i < oversized.Count; i++) TestCast(_dynamic[oversized[i]], ref q, hits, ref count);
        if (_dynamicGrid.IsEmpty) return;
        if (_dynamic.Count <= FewAwake)
        {
            for (int i = 0; i < _dynamic.Count; i++)
            {
                var p = _dynamic[i];
                if (EntryHit(p.Bounds, ref q, hits, count)) TestCast(p, ref q, hits, ref count);
            }

            return;
        }

        // Only the stretch of the cast inside the space the awake colliders take up is walked. That space is
        // grown a little, so a cast lying in one of its planes (which gives NaN) lies clear of every awake
        // collider and can be dropped.
        var awake = AwakeBounds().Inflated(q.Radius + 0.01f);
        float limit = Limit(ref q, hits, count);
        if (!awake.RayHit(q.Origin, q.InvDirection, limit, out float tStart)) return;
        // The far end is the earliest of the nearest wanted limit and the exit from the box. With
        // the box spanning 10 to 30 along the ray and a limit of 18, only 10 to 18 is walked.
        float tEnd = MathF.Min(limit, ExitDistance(awake, q.Origin, q.InvDirection));
        if (!(tStart <= tEnd)) return;
        if (q.Radius > 0f) SweepSphere(ref q, tStart, tEnd, hits, ref count);
        else WalkRay(ref q, tStart, tEnd, hits, ref count);
    }

    private Aabb AwakeBounds()
    {
        if (!_awakeBoundsStale && _awakeBoundsStep == _step) return _awakeBounds;
        _awakeBoundsStale = false;
        _awakeBoundsStep = _step;
        // Starting from the empty box leaves just the union of the colliders' bounds, with nothing
        // kept from an earlier step.
        _awakeBounds = Aabb.Empty;
        for (int i = 0; i < _dynamic.Count; i++) _awakeBounds.Encapsulate(_dynamic[i].Bounds);
        return _awakeBounds;
    }

    /// <summary>
    /// The ray leaves the box at the first of its three far-plane crossings. For a box from 0 to
    /// 10, an origin of (2, 5, 5) and direction +X, the X planes are crossed at -2 and 8 and the
    /// other far planes at infinity, so the result is 8. NaN becomes 0, leaving no stretch ahead.
    /// </summary>
    private static float ExitDistance(in Aabb box, Vector3 o, Vector3 inv)
    {
        var t1 = (box.Min - o) * inv;
        var t2 = (box.Max - o) * inv;
        var hi = Vector3.Max(t1, t2);
        float t = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        return float.IsNaN(t) ? 0f : t;
    }

    private void WalkRay(ref CastQuery q, float tStart, float tEnd, Span<ProxyHit> hits, ref int count)
    {
        // Cell by cell along the ray; once the buffer is full of hits nearer than the next cell, stop.
        var grid = _dynamicGrid;
        float cs = grid.CellSize;
        var p = q.Origin + q.Direction * tStart;
        int x = grid.Cell(p.X), y = grid.Cell(p.Y), z = grid.Cell(p.Z);
        var d = q.Direction;
        int sx = d.X > 0 ? 1 : -1, sy = d.Y > 0 ? 1 : -1, sz = d.Z > 0 ? 1 : -1;
        // Distances from the cast's origin, not from p, at which each axis next crosses a cell
        // boundary. They can therefore be compared with tEnd and with hit distances directly.
        float tx = NextBoundary(p.X, d.X, x, cs, tStart), ty = NextBoundary(p.Y, d.Y, y, cs, tStart), tz = NextBoundary(p.Z, d.Z, z, cs, tStart);
        // Distance along the ray between two crossings on one axis: cells of 2 with d.X = 0.5 give
        // 4. An axis without movement gets infinity and is never chosen for a step.
        float dx = d.X != 0f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float dy = d.Y != 0f ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        float dz = d.Z != 0f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        for (int guard = 0; guard < 100000; guard++)
        {
            VisitAwakeCell(x, y, z, ref q, hits, ref count);
            float tNext = MathF.Min(tx, MathF.Min(ty, tz));
            // Colliders not met yet lie only in cells entered at tNext or later, so none can beat
            // a full span whose last hit is no farther than that.
            if (count == hits.Length && hits[count - 1].Distance <= tNext) return;
            if (tNext > tEnd) return;
            // One axis advances at a time, the one with the nearest crossing; ties go to x, then
            // y. A ray through a cell corner thus passes through a neighbour instead of jumping
            // diagonally.
            if (tx <= ty && tx <= tz)
            {
                x += sx;
                tx += dx;
            }
            else if (ty <= tz)
            {
                y += sy;
                ty += dy;
            }
            else
            {
                z += sz;
                tz += dz;
            }
        }
    }

    private void SweepSphere(ref CastQuery q, float tStart, float tEnd, Span<ProxyHit> hits, ref int count)
    {
        // Segment by segment, visiting the cells around each piece of the sweep; nearer segments first,
        // so a full buffer of nearer hits ends the walk early.
        var grid = _dynamicGrid;
        // At least two cells and at least the sphere's diameter, so neighbouring boxes do not
        // overlap almost entirely when the sphere is large.
        float segment = MathF.Max(grid.CellSize * 2f, q.Radius * 2f);
        // The X range is inverted, so no cell counts as seen in the first segment.
        int lastX0 = int.MaxValue, lastY0 = 0, lastZ0 = 0, lastX1 = int.MinValue, lastY1 = 0, lastZ1 = 0;
        for (float t0 = tStart; t0 <= tEnd; t0 += segment)
        {
            if (count == hits.Length && hits[count - 1].Distance <= t0) return;
            float t1 = MathF.Min(t0 + segment, tEnd);
            var a = q.Origin + q.Direction * t0;
            var b = q.Origin + q.Direction * t1;
            // Encloses the sphere at both ends of the segment and everywhere between, so no cell
            // it touches is missed.
            var box = new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Inflated(q.Radius);
            int x0 = grid.Cell(box.Min.X), y0 = grid.Cell(box.Min.Y), z0 = grid.Cell(box.Min.Z);
            int x1 = grid.Cell(box.Max.X), y1 = grid.Cell(box.Max.Y), z1 = grid.Cell(box.Max.Z);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        // Boxes of neighbouring segments overlap by about the radius, and cells of
                        // the previous box are skipped. Only that one box is remembered; a cell
                        // met again later costs time, but stamps prevent double hits.
                        bool seen = x >= lastX0 && x <= lastX1 && y >= lastY0 && y <= lastY1 && z >= lastZ0 && z <= lastZ1;
                        if (!seen) VisitAwakeCell(x, y, z, ref q, hits, ref count);
                    }

            (lastX0, lastY0, lastZ0, lastX1, lastY1, lastZ1) = (x0, y0, z0, x1, y1, z1);
            // Without this, a length that is an exact multiple of the segment would run one more
            // piece of zero length: from 0 to 8 by 4, the loop would start again at 8.
            if (t1 >= tEnd) return;
        }
    }

    /// <summary>
    /// A cell covers cell * cs to (cell + 1) * cs. With cs = 2, p = 3 in cell 1, d = 0.5 and t0 =
    /// 10, the boundary is 4 and the result 12; with d = -0.5 the boundary is 2 and the result is
    /// again 12.
    /// </summary>
    private static float NextBoundary(float p, float d, int cell, float cs, float t0)
    {
        if (d > 0f) return t0 + ((cell + 1) * cs - p) / d;
        if (d < 0f) return t0 + (cell * cs - p) / d;
        return float.PositiveInfinity;
    }

    private void VisitAwakeCell(int x, int y, int z, ref CastQuery q, Span<ProxyHit> hits, ref int count)
    {
        var entries = _dynamicGrid.Entries;
        for (int e = _dynamicGrid.Head(x, y, z); e >= 0; e = entries[e].Next)
        {
            ref var entry = ref entries[e];
            if (EntryHit(entry.Bounds, ref q, hits, count)) TestCast(_dynamic[entry.Proxy], ref q, hits, ref count);
        }
    }

    /// <summary>Bounds-only rejection, before anything of the collider itself is read.</summary>
    private static bool EntryHit(in Aabb bounds, ref CastQuery q, Span<ProxyHit> hits, int count)
    {
        float limit = Limit(ref q, hits, count);
        // Growing the box by the radius turns the sphere into a ray. It lets slightly too much
        // through at the corners, which the exact shape test then rejects.
        var box = q.Radius > 0f ? bounds.Inflated(q.Radius) : bounds;
        return box.RayPasses(q.Origin, q.InvDirection, limit);
    }

    /// <summary>
    /// Bit n of the mask admits layer n: mask 10 (binary 1010) takes layers 1 and 3. Only the low
    /// five bits of the layer count, so layer 33 is treated as 1.
    /// </summary>
    private static bool Accepts(ColliderProxy p, int mask, bool triggers) =>
        (mask & (1 << (p.Layer & 31))) != 0 && (triggers || !p.IsTrigger);

    // Kept out of line: few entries get this far, and inlined it would crowd the cell loops' registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TestCast(ColliderProxy? p, ref CastQuery q, Span<ProxyHit> hits, ref int count, bool boundsPassed = false)
    {
        if (p == null || p.QueryStamp == q.Stamp) return;
        // Marked before the other checks, because the filters are fixed and the limit only shrinks
        // during a cast: a collider rejected once would be rejected again.
        p.QueryStamp = q.Stamp;
        if (!Accepts(p, q.Mask, q.Triggers)) return;
        float limit = Limit(ref q, hits, count);
        if (!boundsPassed)
        {
            var box = q.Radius > 0f ? p.Bounds.Inflated(q.Radius) : p.Bounds;
            if (!box.RayPasses(q.Origin, q.InvDirection, limit)) return;
        }

        float t;
        Vector3 point, normal;
        int triangle = -1;
        bool hit;
        if (p.Kind == ShapeKind.Mesh && p.Mesh != null)
        {
            if (q.Radius > 0f)
            {
                hit = p.Mesh.SphereCast(q.Origin, q.Direction, q.Radius, limit, out t, out point, out normal, out triangle);
            }
            else
            {
                hit = p.Mesh.Raycast(q.Origin, q.Direction, limit, out t, out normal, out triangle);
                // Ray tests return only the distance, so the point is worked out from it. On a
                // miss the value is meaningless and is dropped below.
                point = q.Origin + q.Direction * t;
            }
        }
        else if (q.Radius > 0f)
        {
            hit = ShapeQueries.SphereCast(p.Shape, q.Origin, q.Direction, q.Radius, limit, out t, out point, out normal);
        }
        else
        {
            hit = ShapeQueries.Ray(p.Shape, q.Origin, q.Direction, limit, out t, out normal);
            point = q.Origin + q.Direction * t;
        }

        if (!hit || t > limit) return;
        Insert(hits, ref count, new ProxyHit { Proxy = p, Distance = t, Point = point, Normal = normal, Triangle = triangle });
    }

    /// <summary>
    /// Insertion sort from the back. In a full span the last hit is overwritten without a
    /// comparison, so callers must first check that the new hit is not farther. A full 2, 5, 9
    /// given 4 loses 9 and becomes 2, 4, 5. Equal distances keep their order of arrival.
    /// </summary>
    private static void Insert(Span<ProxyHit> hits, ref int count, in ProxyHit hit)
    {
        int i = count < hits.Length ? count++ : hits.Length - 1;
        while (i > 0 && hits[i - 1].Distance > hit.Distance)
        {
            hits[i] = hits[i - 1];
            i--;
        }

        hits[i] = hit;
    }

    /// <summary>Colliders touching a sphere, nearest surface first; the point is each collider's point nearest the centre.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, Span<ProxyHit> hits)
    {
        // A radius of 0 is allowed and asks about a single point; negative and NaN radii find
        // nothing.
        if (hits.Length == 0 || !(radius >= 0f)) return 0;
        _awakeBoundsStale |= _dynamicDirty;
        EnsureDynamicGrid();
        _staticTree.EnsureBuilt();
        int stamp = ++_queryStamp;
        int count = 0;
        var box = new Aabb(center - new Vector3(radius), center + new Vector3(radius));
        OverlapStatics(center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
        var awakeRange = _dynamicGrid.RangeOf(box);
        // The box has no usable cell range here, so every awake collider is tested, and the
        // separate pass over the grid's oversized colliders is not needed.
        if (awakeRange.Oversized)
        {
            for (int i = 0; i < _dynamic.Count; i++) TestOverlap(_dynamic[i], center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
            return count;
        }

        var entries = _dynamicGrid.Entries;
        for (int x = awakeRange.X0; x <= awakeRange.X1; x++)
            for (int y = awakeRange.Y0; y <= awakeRange.Y1; y++)
                for (int z = awakeRange.Z0; z <= awakeRange.Z1; z++)
                    for (int e = _dynamicGrid.Head(x, y, z); e >= 0; e = entries[e].Next)
                        TestOverlap(_dynamic[entries[e].Proxy], center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
        var oversized = _dynamicGrid.Oversized;
        for (int i = 0; i < oversized.Count; i++) TestOverlap(_dynamic[oversized[i]], center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
        return count;
    }

    /// <summary>
    /// Children are taken in no order of distance, unlike in a cast, since each overlapping leaf
    /// has to be tested anyway; Insert does the sorting.
    /// </summary>
    private void OverlapStatics(Vector3 c, float r, int mask, bool triggers, int stamp, in Aabb box, Span<ProxyHit> hits, ref int count)
    {
        int next = _staticTree.Root;
        if (next == StaticTree.None || !box.Overlaps(_staticTree.RootBounds)) return;
        var nodes = _staticTree.Nodes;
        var stack = _staticTree.Stack;
        int top = 0;
        while (true)
        {
            if (next < 0)
            {
                TestOverlap(_proxies[~next], c, r, mask, triggers, stamp, box, hits, ref count);
            }
            else
            {
                ref var n = ref nodes[next];
                bool left = box.Overlaps(new Aabb(n.LeftMin, n.LeftMax));
                bool right = box.Overlaps(new Aabb(n.RightMin, n.RightMax));
                // Only when both children overlap is one put aside; the left is then followed
                // first and the right taken from the stack later.
                if (left && right) stack[top++] = n.Right;
                if (left || right)
                {
                    next = left ? n.Left : n.Right;
                    continue;
                }
            }

            if (top == 0) return;
            next = stack[--top];
        }
    }

    private static void TestOverlap(ColliderProxy? p, Vector3 c, float r, int mask, bool triggers, int stamp, in Aabb box, Span<ProxyHit> hits, ref int count)
    {
        if (p == null || p.QueryStamp == stamp) return;
        p.QueryStamp = stamp;
        if (!Accepts(p, mask, triggers) || !p.Bounds.Overlaps(box)) return;
        Vector3 closest;
        bool hit = p.Kind == ShapeKind.Mesh && p.Mesh != null
            ? p.Mesh.OverlapSphere(c, r, out closest)
            : ShapeQueries.Overlaps(p.Shape, c, r, out closest);
        if (!hit) return;
        float dist = Vector3.Distance(closest, c);
        // A full span keeps its old hit on a tie, whereas a cast lets a tying hit replace the last
        // one. This check also meets Insert's condition for a full span.
        if (count == hits.Length && dist >= hits[count - 1].Distance) return;
        // The normal points from the collider towards the sphere's centre. When the two points
        // coincide there is no direction to take, and straight up is handed over as the fallback.
        Insert(hits, ref count, new ProxyHit { Proxy = p, Distance = dist, Point = closest, Normal = Geometry.SafeNormalize(c - closest, Vector3.UnitY), Triangle = -1 });
    }

    /// <summary>
    /// Passed by reference through the cast methods and not changed once Cast has filled it.
    /// Direction has unit length, and MaxDistance is already cut to the world's bounds, so it may
    /// be shorter than the caller asked for.
    /// </summary>
    private struct CastQuery
    {
        public Vector3 Origin, Direction, InvDirection;
        public float Radius, MaxDistance;
        public int Mask;
        public bool Triggers;
        public int Stamp;
    }
}
