/*
 * Finds where a ray or moving sphere first meets a shape. Ray and SphereCast choose a test by
 * shape kind; a sweep becomes a ray against the shape grown by the sphere's radius, once Overlaps
 * has ruled out a start in contact, which the ray tests would report as a miss. Boxes and
 * triangles try their flat faces first, then use RayCapsule for rounded edges and corners. No
 * state is kept between calls. Read the out values only after a true result, since a miss can
 * leave t beyond maxT or at float.MaxValue.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Ray and swept-sphere tests against single shapes. Directions are unit length; distances are along them.
/// A ray that starts inside a shape does not hit it; a swept sphere that starts overlapping reports distance 0.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Solves t² + 2bt + cc = 0, which has no factor on t² only because d is unit length. From 5
    /// away, aimed at the centre of a sphere of radius 1: b = -5, cc = 24, disc = 1, so t = 5 - 1 =
    /// 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        // The start is outside by now, so a ray heading away from the centre can't reach the
        // sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point; the larger one is where the ray leaves.
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        if (t < 0f) t = 0f;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Turns the ray into the box's frame and the normal back out. Turning keeps lengths, so t
    /// needs no conversion.
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, float maxT, out float t, out Vector3 normal)
    {
        var lo = box.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        if (!RayLocalBox(lo, ld, box.HalfExtents, maxT, out t, out var ln))
        {
            normal = default;
            return false;
        }

        normal = box.ToWorldDir(ln);
        return true;
    }

    /// <summary>Ray against an origin-centred box in its own frame; the normal is a local face normal.</summary>
    public static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 e, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= e.X && MathF.Abs(o.Y) <= e.Y && MathF.Abs(o.Z) <= e.Z) return false;
        // Each axis narrows the span of t in which the ray lies between that pair of faces.
        // Starting from (-3,0,0) along +X with half extents of 1, X gives 2 to 4, so t = 2 and the
        // normal is (-1,0,0).
        float tMin = 0f, tMax = maxT;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float ei = i == 0 ? e.X : i == 1 ? e.Y : e.Z;
            // A ray parallel to these faces never crosses them, and dividing by di would blow up:
            // it misses if it starts outside them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }

            float inv = 1f / di;
            float t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            // The sign of the face entered: the negative one, unless the ray runs backwards along
            // this axis and the swap below puts the positive one first.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            // The last face plane crossed on the way in is the one really hit; on a tie the
            // earlier axis keeps the normal.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }

            if (t2 < tMax) tMax = t2;
            // The ray has left one pair of faces before entering another, so it passes the box by.
            if (tMin > tMax) return false;
        }

        if (axis < 0) return false;
        t = tMin;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>
    /// Takes the nearest of three hits: the cylinder side and a whole sphere at each end. The
    /// spheres' inner halves lie within the capsule, so they can't give an earlier hit than its
    /// true surface.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        // Starts at the largest value so that the first hit found is taken and later ones must be
        // nearer.
        t = float.MaxValue;
        normal = default;
        if (Vector3.DistanceSquared(Geometry.ClosestPointOnSegment(o, a, b, out _), o) <= r * r) return false;

        bool hit = false;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // With the ends nearly together there is no usable axis, and the end spheres alone make up
        // the shape.
        if (len2 > Geometry.Epsilon)
        {
            // Cylinder side: solve with the axis component removed.
            var axis = ab / MathF.Sqrt(len2);
            var m = o - a;
            var dp = d - axis * Vector3.Dot(d, axis);
            var mp = m - axis * Vector3.Dot(m, axis);
            float qa = dp.LengthSquared(), qb = Vector3.Dot(dp, mp), qc = mp.LengthSquared() - r * r;
            // A ray along the axis has nothing left once that component is removed; it can only
            // meet the ends.
            if (qa > 1e-9f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f && tc <= maxT)
                    {
                        float s = Vector3.Dot(m + d * tc, axis);
                        // The side solution is for an endless cylinder, so s, the distance along
                        // the axis from a, must fall between the ends. Comparing squares avoids a
                        // root, and needs s >= 0 checked first.
                        if (s >= 0f && s * s <= len2)
                        {
                            t = tc;
                            var p = o + d * tc;
                            normal = Vector3.Normalize(p - (a + axis * s));
                            hit = true;
                        }
                    }
                }
            }
        }

        if (RaySphere(o, d, a, r, maxT, out float ta, out var na) && ta < t)
        {
            t = ta;
            normal = na;
            hit = true;
        }

        if (RaySphere(o, d, b, r, maxT, out float tb, out var nb) && tb < t)
        {
            t = tb;
            normal = nb;
            hit = true;
        }

        return hit;
    }

    /// <summary>
    /// Solves for the weights u and v of b and c together with t, rejecting as soon as a weight
    /// leaves the triangle. Both sides can be hit.
    /// </summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 e1 = b - a, e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The ray runs in the triangle's plane, or the triangle has almost no area: there is no
        // single crossing point.
        if (MathF.Abs(det) < 1e-10f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t > maxT) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        // The normal is turned against the ray, so the winding of a, b and c doesn't matter.
        normal = Vector3.Dot(n, d) > 0f ? -n : n;
        return true;
    }

    /// <summary>Shape test for a ray against a sphere, capsule or box.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, s.Center, s.Radius, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(o, d, s.P0, s.P1, s.Radius, maxT, out t, out normal);
            // Whatever isn't a sphere or capsule is read as a box; single triangles go to
            // RayTriangle instead.
            default: return RayBox(o, d, s, maxT, out t, out normal);
        }
    }

    /// <summary>
    /// Sweeps a sphere of radius <paramref name="r"/> from <paramref name="o"/> along <paramref name="d"/>.
    /// The point returned is on the shape's surface.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        point = default;
        // This must come first: a centre within r of the shape is inside the grown shape, where
        // the ray tests report no hit. With no surface direction to rely on, the normal simply
        // opposes the motion.
        if (Overlaps(s, o, r, out var closest))
        {
            t = 0f;
            point = closest;
            normal = -d;
            return true;
        }

        bool hit;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(o, d, s.Center, s.Radius + r, maxT, out t, out normal);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(o, d, s.P0, s.P1, s.Radius + r, maxT, out t, out normal);
                break;
            default:
                hit = SphereCastBox(s, o, d, r, maxT, out t, out normal);
                break;
        }

        // Steps back from the sphere's centre at contact to the surface. With r = 0.5 and a sphere
        // of radius 1 centred 5 ahead, t = 3.5 and the point is 4 ahead.
        if (hit) point = o + d * t - normal * r;
        return hit;
    }

    /// <summary>
    /// Expects a start that doesn't overlap the box, as SphereCast has checked.
    /// </summary>
    private static bool SphereCastBox(in WorldShape box, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 normal)
    {
        // Against the box grown by r; where the hit lands beyond the real box in two or three axes
        // the rounded edge or corner is tested instead (capsules along the box edges).
        var lo = box.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var e = box.HalfExtents;
        normal = default;
        var grown = e + new Vector3(r);
        Vector3 p, ln = default;
        bool besideEdge = false;

        // Starting inside the grown box but clear of the box itself (the caller tested overlap) is starting
        // beside an edge or a corner, within the grown box's square corners: only the rounded part can be met.
        if (MathF.Abs(lo.X) <= grown.X && MathF.Abs(lo.Y) <= grown.Y && MathF.Abs(lo.Z) <= grown.Z)
        {
            t = 0f;
            p = lo;
            besideEdge = true;
        }
        else
        {
            // The grown box encloses the rounded shape, so missing it settles the matter.
            if (!RayLocalBox(lo, ld, grown, maxT, out t, out ln)) return false;
            p = lo + ld * t;
        }

        // Counts the axes on which the point lies past the real box: one means a flat face, two an
        // edge, three a corner. With half extents of 1 and r = 0.5, (1.5, 0.3, 0) is a face and
        // (1.5, 1.2, 0) the edge along Z.
        int outside = 0;
        if (MathF.Abs(p.X) > e.X) outside++;
        if (MathF.Abs(p.Y) > e.Y) outside++;
        if (MathF.Abs(p.Z) > e.Z) outside++;
        if (outside <= 1)
        {
            normal = box.ToWorldDir(ln);
            // Beside an edge no face was crossed and ln is still zero, so there is no hit to
            // report.
            return !besideEdge;
        }

        // Corner region: the nearest corner's three edges; edge region: that one edge.
        var corner = new Vector3(p.X >= 0 ? e.X : -e.X, p.Y >= 0 ? e.Y : -e.Y, p.Z >= 0 ? e.Z : -e.Z);
        float best = float.MaxValue;
        Vector3 bestN = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            float ea = axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
            // Beside an edge, only the axis still within the box has the edge running along it.
            if (outside == 2 && MathF.Abs(pa) > ea) continue;
            var a = corner;
            var b = corner;
            if (axis == 0) { a.X = -e.X; b.X = e.X; }
            else if (axis == 1) { a.Y = -e.Y; b.Y = e.Y; }
            else { a.Z = -e.Z; b.Z = e.Z; }
            // Cast from lo, not from p, so tc is already the full distance and maxT applies
            // unchanged.
            if (RayCapsule(lo, ld, a, b, r, maxT, out float tc, out var nc) && tc < best)
            {
                best = tc;
                bestN = nc;
            }
        }

        // The path cut through the grown box's square corner without touching the rounded part.
        if (best == float.MaxValue) return false;
        t = best;
        normal = box.ToWorldDir(bestN);
        return true;
    }

    /// <summary>
    /// Tries the face, then the three edges as capsules of radius r, whose round ends also cover
    /// the corners.
    /// </summary>
    public static bool SphereCastTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        t = float.MaxValue;
        point = default;
        normal = default;
        var closest = Geometry.ClosestPointOnTriangle(o, a, b, c);
        if (Vector3.DistanceSquared(closest, o) <= r * r)
        {
            t = 0f;
            point = closest;
            normal = -d;
            return true;
        }

        var n = Vector3.Cross(b - a, c - a);
        float nlen = n.Length();
        // A triangle without area has no normal to divide out; only the overlap test above can hit
        // it.
        if (nlen < 1e-12f) return false;
        n /= nlen;
        // Faces the normal toward the start, so either side can be struck.
        if (Vector3.Dot(n, o - a) < 0f) n = -n;
        bool hit = false;

        // Face: the plane pushed out by r toward the sphere.
        float denom = Vector3.Dot(n, d);
        if (denom < -1e-9f)
        {
            // The distance at which the centre is r above the plane: from a height of 3 with r =
            // 0.5, straight down, (0.5 - 3) / -1 = 2.5.
            float tf = (r - Vector3.Dot(n, o - a)) / denom;
            if (tf >= 0f && tf <= maxT)
            {
                var q = o + d * tf - n * r;
                // The touching point must lie in the triangle, not just its plane; the margin of
                // 1e-4 in length absorbs rounding.
                if (Vector3.DistanceSquared(Geometry.ClosestPointOnTriangle(q, a, b, c), q) < 1e-8f)
                {
                    t = tf;
                    point = q;
                    normal = n;
                    hit = true;
                }
            }
        }

        // A face hit is never later than an edge hit, because the edges lie in the same plane, so
        // the edges are tried only without one.
        if (!hit)
        {
            EdgeCast(a, b, o, d, r, maxT, ref t, ref point, ref normal, ref hit);
            EdgeCast(b, c, o, d, r, maxT, ref t, ref point, ref normal, ref hit);
            EdgeCast(c, a, o, d, r, maxT, ref t, ref point, ref normal, ref hit);
        }

        return hit;
    }

    /// <summary>
    /// Replaces the caller's result only with a nearer hit, so t must start at float.MaxValue and
    /// carry over from edge to edge.
    /// </summary>
    private static void EdgeCast(Vector3 a, Vector3 b, Vector3 o, Vector3 d, float r, float maxT, ref float t, ref Vector3 point, ref Vector3 normal, ref bool hit)
    {
        if (RayCapsule(o, d, a, b, r, maxT, out float te, out var ne) && te < t)
        {
            t = te;
            normal = ne;
            point = o + d * te - ne * r;
            hit = true;
        }
    }

    /// <summary>Whether a sphere overlaps the shape; <paramref name="closest"/> is the shape's point nearest the centre.</summary>
    public static bool Overlaps(in WorldShape s, Vector3 c, float r, out Vector3 closest)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    var d = c - s.Center;
                    float len = d.Length();
                    // A centre inside the shape is its own nearest point; that case also keeps a
                    // zero len out of the division.
                    closest = len > s.Radius ? s.Center + d * (s.Radius / len) : c;
                    return len <= s.Radius + r;
                }

            case ShapeKind.Capsule:
                {
                    var q = Geometry.ClosestPointOnSegment(c, s.P0, s.P1, out _);
                    var d = c - q;
                    float len = d.Length();
                    // As for a sphere, but measured from the nearest point of the core segment.
                    closest = len > s.Radius ? q + d * (s.Radius / len) : c;
                    return len <= s.Radius + r;
                }

            default:
                closest = s.ClosestPointOnBox(c);
                // Exact touching counts as overlap here, as in the other cases.
                return Vector3.DistanceSquared(closest, c) <= r * r;
        }
    }
}
