/*
 * Keeps a private copy of a triangle mesh and answers ray, sphere-sweep and sphere-overlap queries
 * against it in world space. The constructor filters the index list and measures the local bounds;
 * Place then fills the world vertices that GetTriangle and the three queries read. Place must run
 * before any query and again after each move, since the queries never check the pose. All three
 * scan the triangles in turn, keep the best hit so far and leave the geometry to ShapeQueries or
 * Geometry.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>A mesh collider's triangles, kept in local space and placed in world space when the collider moves.</summary>
internal sealed class MeshTriangles
{
    private readonly Vector3[] _local;
    private readonly int[] _indices;
    private readonly Vector3[] _world;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Place can't take its early return and
    /// leave the world vertices unfilled.
    /// </summary>
    private Vector3 _pos = new(float.NaN);
    private Quaternion _rot;
    private Vector3 _scale;

    public MeshTriangles(Vector3[] vertices, int[] indices)
    {
        _local = (Vector3[])vertices.Clone();
        // One or two leftover indices at the end are dropped: 8 indices give a count of 6, two
        // triangles.
        int count = indices.Length - indices.Length % 3;
        _indices = new int[count];
        int n = 0;
        for (int i = 0; i < count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // The cast turns a negative index into a huge one, so one comparison covers both ends
            // of the range. Skipping a triangle shifts later ones down: triangle numbers count
            // kept triangles, not those of the input.
            if ((uint)a >= (uint)_local.Length || (uint)b >= (uint)_local.Length || (uint)c >= (uint)_local.Length) continue;
            _indices[n++] = a;
            _indices[n++] = b;
            _indices[n++] = c;
        }

        if (n != count) Array.Resize(ref _indices, n);
        _world = new Vector3[_local.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _local)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        // With no vertices the loop leaves min and max at their extreme start values, which would
        // give meaningless bounds.
        if (_local.Length == 0) min = max = Vector3.Zero;
        LocalCenter = (min + max) * 0.5f;
        LocalHalfExtents = (max - min) * 0.5f;
    }

    public Vector3 LocalCenter { get; }

    public Vector3 LocalHalfExtents { get; }

    public int TriangleCount => _indices.Length / 3;

    public void Place(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        // The comparison is exact, so a collider at rest costs nothing and the slightest change
        // transforms every vertex again.
        if (pos == _pos && rot == _rot && scale == _scale) return;
        _pos = pos;
        _rot = rot;
        _scale = scale;
        for (int i = 0; i < _local.Length; i++) _world[i] = pos + Vector3.Transform(_local[i] * scale, rot);
    }

    public void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _world[_indices[t * 3]];
        b = _world[_indices[t * 3 + 1]];
        c = _world[_indices[t * 3 + 2]];
    }

    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        t = maxT;
        normal = default;
        triangle = -1;
        for (int i = 0; i < TriangleCount; i++)
        {
            GetTriangle(i, out var a, out var b, out var c);
            // Passing t as the limit narrows the search after each hit. The first hit is taken
            // even at exactly maxT; later ones must be strictly nearer, so ties keep the lower
            // triangle number.
            if (ShapeQueries.RayTriangle(o, d, a, b, c, t, out float ti, out var ni) && (triangle < 0 || ti < t))
            {
                t = ti;
                normal = ni;
                triangle = i;
            }
        }

        return triangle >= 0;
    }

    public bool SphereCast(Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 point, out Vector3 normal, out int triangle)
    {
        t = maxT;
        point = default;
        normal = default;
        triangle = -1;
        var end = o + d * maxT;
        // Box around the whole sweep, used to reject triangles before the costly test. It is not
        // shrunk as t falls.
        var sweepMin = Vector3.Min(o, end) - new Vector3(r);
        var sweepMax = Vector3.Max(o, end) + new Vector3(r);
        for (int i = 0; i < TriangleCount; i++)
        {
            GetTriangle(i, out var a, out var b, out var c);
            var tmin = Vector3.Min(a, Vector3.Min(b, c));
            var tmax = Vector3.Max(a, Vector3.Max(b, c));
            if (tmin.X > sweepMax.X || tmax.X < sweepMin.X || tmin.Y > sweepMax.Y || tmax.Y < sweepMin.Y || tmin.Z > sweepMax.Z || tmax.Z < sweepMin.Z) continue;
            if (ShapeQueries.SphereCastTriangle(a, b, c, o, d, r, t, out float ti, out var pi, out var ni) && (triangle < 0 || ti < t))
            {
                t = ti;
                point = pi;
                normal = ni;
                triangle = i;
            }
        }

        return triangle >= 0;
    }

    /// <summary>
    /// Finds the mesh point nearest the centre by tightening the squared distance from r * r. Exact
    /// touching counts as a hit, and closest stays zero on a miss.
    /// </summary>
    public bool OverlapSphere(Vector3 center, float r, out Vector3 closest)
    {
        closest = default;
        float best = r * r;
        bool hit = false;
        for (int i = 0; i < TriangleCount; i++)
        {
            GetTriangle(i, out var a, out var b, out var c);
            var q = Geometry.ClosestPointOnTriangle(center, a, b, c);
            float d2 = Vector3.DistanceSquared(q, center);
            if (d2 <= best)
            {
                best = d2;
                closest = q;
                hit = true;
            }
        }

        return hit;
    }
}
