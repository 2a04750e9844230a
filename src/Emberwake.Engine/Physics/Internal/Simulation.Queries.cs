using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Ray, swept-sphere and overlap queries. Results go into the caller's span, nearest first; when the
/// span is full the farther hits are dropped, so a buffer of n holds the n nearest hits.
/// </summary>
internal sealed partial class Simulation
{
    private int _queryStamp;

    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Span<ProxyHit> hits) =>
        Cast(origin, direction, 0f, maxDistance, layerMask, hitTriggers, hits);

    public int SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Span<ProxyHit> hits) =>
        Cast(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, hitTriggers, hits);

    private int Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool hitTriggers, Span<ProxyHit> hits)
    {
        if (hits.Length == 0 || !(maxDistance >= 0f)) return 0;
        float len = direction.Length();
        if (!(len > Geometry.Epsilon) || !float.IsFinite(len)) return 0;
        var d = direction / len;
        EnsureDynamicGrid();
        var q = new CastQuery
        {
            Origin = origin,
            Direction = d,
            InvDirection = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z),
            Radius = radius,
            MaxDistance = maxDistance,
            Mask = layerMask,
            Triggers = hitTriggers,
            Stamp = ++_queryStamp,
        };
        int count = 0;
        VisitOversized(_staticGrid, ref q, hits, ref count);
        VisitOversized(_dynamicGrid, ref q, hits, ref count);

        // Clip the cast to the space anything was ever put in, so an endless ray ends.
        var world = _worldBounds.Inflated(radius + 1f);
        if (!world.RayHit(origin, q.InvDirection, maxDistance, out float tStart)) return count;
        float tEnd = MathF.Min(maxDistance, ExitDistance(world, origin, q.InvDirection));

        if (radius > SweepMargin)
        {
            SweepSphere(ref q, tStart, tEnd, hits, ref count, awakeOnly: false);
            return count;
        }

        if (radius > 0f && !_dynamicGrid.IsEmpty)
        {
            // Awake colliders are filed without the margin: sweep their grid, then walk the scenery.
            SweepSphere(ref q, tStart, tEnd, hits, ref count, awakeOnly: true);
            q.SkipAwake = true;
        }

        WalkRay(ref q, tStart, tEnd, hits, ref count);
        return count;
    }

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
        float cs = _staticGrid.CellSize;
        var p = q.Origin + q.Direction * tStart;
        int x = _staticGrid.Cell(p.X), y = _staticGrid.Cell(p.Y), z = _staticGrid.Cell(p.Z);
        var d = q.Direction;
        int sx = d.X > 0 ? 1 : -1, sy = d.Y > 0 ? 1 : -1, sz = d.Z > 0 ? 1 : -1;
        float tx = NextBoundary(p.X, d.X, x, cs, tStart), ty = NextBoundary(p.Y, d.Y, y, cs, tStart), tz = NextBoundary(p.Z, d.Z, z, cs, tStart);
        float dx = d.X != 0f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float dy = d.Y != 0f ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        float dz = d.Z != 0f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        for (int guard = 0; guard < 100000; guard++)
        {
            VisitCell(x, y, z, ref q, hits, ref count);
            float tNext = MathF.Min(tx, MathF.Min(ty, tz));
            if (count == hits.Length && hits[count - 1].Distance <= tNext) return;
            if (tNext > tEnd) return;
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

    private void SweepSphere(ref CastQuery q, float tStart, float tEnd, Span<ProxyHit> hits, ref int count, bool awakeOnly)
    {
        // Segment by segment, visiting the cells around each piece of the sweep; nearer segments first,
        // so a full buffer of nearer hits ends the walk early.
        float cs = _staticGrid.CellSize;
        float segment = MathF.Max(cs * 2f, q.Radius * 2f);
        int lastX0 = int.MaxValue, lastY0 = 0, lastZ0 = 0, lastX1 = int.MinValue, lastY1 = 0, lastZ1 = 0;
        for (float t0 = tStart; t0 <= tEnd; t0 += segment)
        {
            if (!awakeOnly && count == hits.Length && hits[count - 1].Distance <= t0) return;
            float t1 = MathF.Min(t0 + segment, tEnd);
            var a = q.Origin + q.Direction * t0;
            var b = q.Origin + q.Direction * t1;
            var box = new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Inflated(q.Radius);
            int x0 = _staticGrid.Cell(box.Min.X), y0 = _staticGrid.Cell(box.Min.Y), z0 = _staticGrid.Cell(box.Min.Z);
            int x1 = _staticGrid.Cell(box.Max.X), y1 = _staticGrid.Cell(box.Max.Y), z1 = _staticGrid.Cell(box.Max.Z);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        bool seen = x >= lastX0 && x <= lastX1 && y >= lastY0 && y <= lastY1 && z >= lastZ0 && z <= lastZ1;
                        if (seen) continue;
                        if (awakeOnly) VisitAwakeCell(x, y, z, ref q, hits, ref count);
                        else VisitCell(x, y, z, ref q, hits, ref count);
                    }

            (lastX0, lastY0, lastZ0, lastX1, lastY1, lastZ1) = (x0, y0, z0, x1, y1, z1);
            if (t1 >= tEnd) return;
        }
    }

    private static float NextBoundary(float p, float d, int cell, float cs, float t0)
    {
        if (d > 0f) return t0 + ((cell + 1) * cs - p) / d;
        if (d < 0f) return t0 + (cell * cs - p) / d;
        return float.PositiveInfinity;
    }

    private void VisitCell(int x, int y, int z, ref CastQuery q, Span<ProxyHit> hits, ref int count)
    {
        var entries = _staticGrid.Entries;
        var stamps = _queryStamps;
        int stamp = q.Stamp;
        for (int e = _staticGrid.Head(x, y, z); e >= 0; e = entries[e].Next)
        {
            // A collider already tested in an earlier cell is skipped before its bounds are read.
            ref var entry = ref entries[e];
            int id = entry.Proxy;
            if (stamps[id] == stamp || !EntryHit(entry.Bounds, ref q, hits, count)) continue;
            stamps[id] = stamp;
            TestCast(_proxies[id], ref q, hits, ref count);
        }

        if (!q.SkipAwake && !_dynamicGrid.IsEmpty) VisitAwakeCell(x, y, z, ref q, hits, ref count);
    }

    private void VisitAwakeCell(int x, int y, int z, ref CastQuery q, Span<ProxyHit> hits, ref int count)
    {
        if (_dynamicGrid.IsEmpty) return;

        // The awake grid is finer: visit its cells inside this one.
        var entries = _dynamicGrid.Entries;
        float cs = _staticGrid.CellSize;
        int x0 = _dynamicGrid.Cell(x * cs), x1 = _dynamicGrid.Cell((x + 1) * cs) - 1;
        int y0 = _dynamicGrid.Cell(y * cs), y1 = _dynamicGrid.Cell((y + 1) * cs) - 1;
        int z0 = _dynamicGrid.Cell(z * cs), z1 = _dynamicGrid.Cell((z + 1) * cs) - 1;
        for (int dx = x0; dx <= x1; dx++)
            for (int dy = y0; dy <= y1; dy++)
                for (int dz = z0; dz <= z1; dz++)
                    for (int e = _dynamicGrid.Head(dx, dy, dz); e >= 0; e = entries[e].Next)
                    {
                        ref var entry = ref entries[e];
                        if (EntryHit(entry.Bounds, ref q, hits, count)) TestCast(_dynamic[entry.Proxy], ref q, hits, ref count);
                    }
    }

    /// <summary>Bounds-only rejection, before anything of the collider itself is read.</summary>
    private static bool EntryHit(in Aabb bounds, ref CastQuery q, Span<ProxyHit> hits, int count)
    {
        float limit = count == hits.Length ? MathF.Min(q.MaxDistance, hits[count - 1].Distance) : q.MaxDistance;
        var box = q.Radius > 0f ? bounds.Inflated(q.Radius) : bounds;
        return box.RayPasses(q.Origin, q.InvDirection, limit);
    }

    private void VisitOversized(HashGrid grid, ref CastQuery q, Span<ProxyHit> hits, ref int count)
    {
        var list = grid.Oversized;
        for (int i = 0; i < list.Count; i++) TestCast(ProxyIn(grid, list[i]), ref q, hits, ref count);
    }

    /// <summary>The static grid holds proxy ids; the awake grid holds indices into the awake list.</summary>
    private ColliderProxy? ProxyIn(HashGrid grid, int value) => grid == _dynamicGrid ? _dynamic[value] : _proxies[value];

    private static bool Accepts(ColliderProxy p, int mask, bool triggers) =>
        (mask & (1 << (p.Layer & 31))) != 0 && (triggers || !p.IsTrigger);

    // Kept out of line: few entries get this far, and inlined it would crowd the cell loops' registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TestCast(ColliderProxy? p, ref CastQuery q, Span<ProxyHit> hits, ref int count)
    {
        if (p == null || p.QueryStamp == q.Stamp) return;
        p.QueryStamp = q.Stamp;
        if (!Accepts(p, q.Mask, q.Triggers)) return;
        float limit = count == hits.Length ? MathF.Min(q.MaxDistance, hits[count - 1].Distance) : q.MaxDistance;
        var box = q.Radius > 0f ? p.Bounds.Inflated(q.Radius) : p.Bounds;
        if (!box.RayPasses(q.Origin, q.InvDirection, limit)) return;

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
        if (hits.Length == 0 || !(radius >= 0f)) return 0;
        EnsureDynamicGrid();
        int stamp = ++_queryStamp;
        int count = 0;
        var box = new Aabb(center - new Vector3(radius), center + new Vector3(radius));
        var range = _staticGrid.RangeOf(box);
        if (range.Oversized)
        {
            for (int id = 0; id < _nextId; id++) TestOverlap(_proxies[id], center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
            return count;
        }

        OverlapGrid(_staticGrid, range, center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
        var awakeRange = _dynamicGrid.RangeOf(box);
        if (awakeRange.Oversized)
        {
            for (int i = 0; i < _dynamic.Count; i++) TestOverlap(_dynamic[i], center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
            return count;
        }

        OverlapGrid(_dynamicGrid, awakeRange, center, radius, layerMask, hitTriggers, stamp, box, hits, ref count);
        return count;
    }

    private void OverlapGrid(HashGrid grid, in GridRange range, Vector3 c, float r, int mask, bool triggers, int stamp, in Aabb box, Span<ProxyHit> hits, ref int count)
    {
        var entries = grid.Entries;
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                    for (int e = grid.Head(x, y, z); e >= 0; e = entries[e].Next)
                        TestOverlap(ProxyIn(grid, entries[e].Proxy), c, r, mask, triggers, stamp, box, hits, ref count);
        var list = grid.Oversized;
        for (int i = 0; i < list.Count; i++) TestOverlap(ProxyIn(grid, list[i]), c, r, mask, triggers, stamp, box, hits, ref count);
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
        if (count == hits.Length && dist >= hits[count - 1].Distance) return;
        Insert(hits, ref count, new ProxyHit { Proxy = p, Distance = dist, Point = closest, Normal = Geometry.SafeNormalize(c - closest, Vector3.UnitY), Triangle = -1 });
    }

    private struct CastQuery
    {
        public Vector3 Origin, Direction, InvDirection;
        public float Radius, MaxDistance;
        public int Mask;
        public bool Triggers;
        public bool SkipAwake;
        public int Stamp;
    }
}
