/*
 * Builds the contact manifold for a pair of world shapes. Collide orders the pair by rank,
 * CollideOrdered picks the routine, and a swapped pair has its normals flipped back at the end.
 * Sphere and capsule cases reduce to SphereSphere or SphereBox on well-chosen points. BoxBox looks
 * for a separating axis and, finding none, hands the shallowest one to EdgeContact for a single
 * point or to FaceContact, which clips one face against the other and thins the result with
 * ReduceToFour. The methods hold no state: results only pass through the manifold.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>Contact generation between pairs of world shapes. Normals point from the first shape to the second.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// Meshes share the box rank and so go through the box routines. CollideOrdered relies on
    /// spheres ranking below capsules, and capsules below boxes.
    /// </summary>
    private static int Rank(ShapeKind k) => k == ShapeKind.Mesh ? (int)ShapeKind.Box : (int)k;

    public static bool Collide(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        // Only the count is reset; old points stay in the buffer until Add overwrites them whole,
        // impulses included.
        m.Count = 0;
        if (Rank(a.Kind) > Rank(b.Kind))
        {
            // With the arguments swapped the normals point from b to a, so Flip must follow to
            // keep the promise made to the caller.
            CollideOrdered(b, a, ref m);
            m.Flip();
        }
        else
        {
            CollideOrdered(a, b, ref m);
        }

        return m.Count > 0;
    }

    private static void CollideOrdered(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                // Against a capsule, only the segment point nearest the sphere's centre matters,
                // so the capsule becomes a sphere placed there.
                if (b.Kind == ShapeKind.Sphere) SphereSphere(a.Center, a.Radius, b.Center, b.Radius, ref m);
                else if (b.Kind == ShapeKind.Capsule) SphereSphere(a.Center, a.Radius, Geometry.ClosestPointOnSegment(a.Center, b.P0, b.P1, out _), b.Radius, ref m);
                else SphereBox(a.Center, a.Radius, b, ref m);
                break;
            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule) CapsuleCapsule(a, b, ref m);
                else CapsuleBox(a, b, ref m);
                break;
            default:
                BoxBox(a, b, ref m);
                break;
        }
    }

    /// <summary>
    /// Adds one contact midway through the overlap. Radii 1 and 1 with centres 1.5 apart give depth
    /// 0.5 and a point 1 - 0.25 = 0.75 from ca. Exact touching still yields a contact, of depth 0.
    /// </summary>
    public static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, ref Manifold m)
    {
        var d = cb - ca;
        float dist2 = d.LengthSquared(), r = ra + rb;
        if (dist2 > r * r) return;
        float dist = MathF.Sqrt(dist2);
        // Coincident centres give no direction, and dividing by a zero distance would yield NaN,
        // so world up is used.
        var n = dist > Geometry.Epsilon ? d / dist : Vector3.UnitY;
        float depth = r - dist;
        m.Add(ca + n * (ra - depth * 0.5f), n, depth);
    }

    /// <summary>Sphere (first) against a box-like shape (second).</summary>
    public static void SphereBox(Vector3 c, float r, in WorldShape box, ref Manifold m)
    {
        // In the box's frame, clamping the centre to the half extents gives the nearest point of
        // the box. A nonzero difference means the centre is outside.
        var l = box.ToLocal(c);
        var e = box.HalfExtents;
        var cl = Vector3.Clamp(l, -e, e);
        var d = l - cl;
        float dist2 = d.LengthSquared();
        if (dist2 > Geometry.Epsilon * Geometry.Epsilon)
        {
            if (dist2 > r * r) return;
            float dist = MathF.Sqrt(dist2);
            var boxToSphere = box.ToWorldDir(d / dist);
            float depth = r - dist;
            // The clamped point lies on the box's surface, and half the depth back along the
            // normal is the middle of the overlap. The normal is negated because the sphere is the
            // first shape.
            m.Add(box.ToWorld(cl) - boxToSphere * (depth * 0.5f), -boxToSphere, depth);
            return;
        }

        // Centre inside: leave through the nearest face.
        var gap = e - Vector3.Abs(l);
        // The smallest gap marks the nearest face. Half extents (1, 1, 1) and centre (0.5, 0,
        // -0.8) give gaps (0.5, 1, 0.2), so axis 2 wins and the sphere leaves through the negative
        // side.
        int axis = gap.X < gap.Y ? (gap.X < gap.Z ? 0 : 2) : (gap.Y < gap.Z ? 1 : 2);
        float coord = axis == 0 ? l.X : axis == 1 ? l.Y : l.Z;
        float g = axis == 0 ? gap.X : axis == 1 ? gap.Y : gap.Z;
        var n = box.Axis(axis) * (coord >= 0f ? 1f : -1f);
        // To get clear, the sphere must cover the gap to the face and then its own radius.
        m.Add(c, -n, r + g);
    }

    private static void CapsuleCapsule(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        Geometry.ClosestPointsSegments(a.P0, a.P1, b.P0, b.P1, out _, out _, out var c1, out var c2);
        SphereSphere(c1, a.Radius, c2, b.Radius, ref m);
        if (m.Count == 0) return;

        // Side by side: support at both ends so a capsule lying on another does not rock.
        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        float la = da.Length(), lb = db.Length();
        // Very short segments have no useful direction, and 0.98 admits angles up to about 11
        // degrees. The absolute value accepts segments that run opposite ways.
        if (la < 1e-3f || lb < 1e-3f || MathF.Abs(Vector3.Dot(da, db)) < 0.98f * la * lb) return;
        AddEndContact(a.P0, a.Radius, b, c1, ref m);
        AddEndContact(a.P1, a.Radius, b, c1, ref m);
    }

    /// <summary>
    /// Treats one end of the first capsule as a sphere against the second. An end within 0.1 of the
    /// existing contact's segment point is skipped, as it would nearly repeat that contact.
    /// </summary>
    private static void AddEndContact(Vector3 end, float r, in WorldShape b, Vector3 existing, ref Manifold m)
    {
        if (Vector3.DistanceSquared(end, existing) < 0.01f) return;
        var q = Geometry.ClosestPointOnSegment(end, b.P0, b.P1, out _);
        SphereSphere(end, r, q, b.Radius, ref m);
    }

    private static void CapsuleBox(in WorldShape cap, in WorldShape box, ref Manifold m)
    {
        SphereBox(cap.P0, cap.Radius, box, ref m);
        SphereBox(cap.P1, cap.Radius, box, ref m);

        // The segment's point nearest the box, found by alternating projections (both sets are convex).
        float t = 0.5f;
        // Each round projects the segment point onto the box and that result back onto the
        // segment, moving t toward the closest pair. Four rounds from the middle give an
        // approximation.
        for (int i = 0; i < 4; i++)
        {
            var p = cap.P0 + (cap.P1 - cap.P0) * t;
            var q = box.ClosestPointOnBox(p);
            Geometry.ClosestPointOnSegment(q, cap.P0, cap.P1, out t);
        }

        // Both ends were tested above, so a t close to 0 or 1 would only duplicate one of them.
        if (t > 0.05f && t < 0.95f) SphereBox(cap.P0 + (cap.P1 - cap.P0) * t, cap.Radius, box, ref m);
    }

    /// <summary>
    /// Tests 15 axes: three face normals of each box and nine edge cross products. Any negative
    /// overlap proves separation and returns with no contact; otherwise the axis of least overlap
    /// decides the contact type.
    /// </summary>
    private static void BoxBox(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        // Separating axes in A's frame with scalars only: R[i,j] = Ai . Bj, t = centre offset in A's axes.
        var d = b.Center - a.Center;
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ, b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        // Padding the absolute values keeps rounding from reporting a false gap when edges are
        // nearly parallel and their cross product is close to zero.
        const float eps = 1e-5f;
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);
        float ea0 = a.HalfExtents.X, ea1 = a.HalfExtents.Y, ea2 = a.HalfExtents.Z;
        float eb0 = b.HalfExtents.X, eb1 = b.HalfExtents.Y, eb2 = b.HalfExtents.Z;

        float best = float.MaxValue;
        int code = -1;
        float pen;

        // Overlap is the sum of both projected half sizes less the centre distance: aligned boxes
        // of half extent 1 set 1.8 apart overlap by about 0.2. Codes 0 to 2 are A's faces, 3 to 5
        // B's.
        pen = ea0 + eb0 * q00 + eb1 * q01 + eb2 * q02 - MathF.Abs(t0); if (pen < 0f) return; if (pen < best) { best = pen; code = 0; }
        pen = ea1 + eb0 * q10 + eb1 * q11 + eb2 * q12 - MathF.Abs(t1); if (pen < 0f) return; if (pen < best) { best = pen; code = 1; }
        pen = ea2 + eb0 * q20 + eb1 * q21 + eb2 * q22 - MathF.Abs(t2); if (pen < 0f) return; if (pen < best) { best = pen; code = 2; }
        // The same centre offset, expressed in B's axes.
        float u0 = t0 * r00 + t1 * r10 + t2 * r20, u1 = t0 * r01 + t1 * r11 + t2 * r21, u2 = t0 * r02 + t1 * r12 + t2 * r22;
        pen = ea0 * q00 + ea1 * q10 + ea2 * q20 + eb0 - MathF.Abs(u0); if (pen < 0f) return; if (pen < best) { best = pen; code = 3; }
        pen = ea0 * q01 + ea1 * q11 + ea2 * q21 + eb1 - MathF.Abs(u1); if (pen < 0f) return; if (pen < best) { best = pen; code = 4; }
        pen = ea0 * q02 + ea1 * q12 + ea2 * q22 + eb2 - MathF.Abs(u2); if (pen < 0f) return; if (pen < best) { best = pen; code = 5; }
        float faceBest = best;
        int faceCode = code;

        // Edge axes Ai x Bj; their depths are scaled by the axis length to compare with the faces.
        float edgeBest = float.MaxValue;
        int edgeCode = -1;
        // The first argument is the centre offset along A0 x B0, which in A's frame is (0, -r20,
        // r10); hence r20 and r10 also give its length. Codes run as 3 * i + j.
        if (!EdgeAxis(t2 * r10 - t1 * r20, ea1 * q20 + ea2 * q10, eb1 * q02 + eb2 * q01, r20, r10, 0, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t2 * r11 - t1 * r21, ea1 * q21 + ea2 * q11, eb0 * q02 + eb2 * q00, r21, r11, 1, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t2 * r12 - t1 * r22, ea1 * q22 + ea2 * q12, eb0 * q01 + eb1 * q00, r22, r12, 2, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t0 * r20 - t2 * r00, ea0 * q20 + ea2 * q00, eb1 * q12 + eb2 * q11, r20, r00, 3, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t0 * r21 - t2 * r01, ea0 * q21 + ea2 * q01, eb0 * q12 + eb2 * q10, r21, r01, 4, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t0 * r22 - t2 * r02, ea0 * q22 + ea2 * q02, eb0 * q11 + eb1 * q10, r22, r02, 5, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t1 * r00 - t0 * r10, ea0 * q10 + ea1 * q00, eb1 * q22 + eb2 * q21, r10, r00, 6, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t1 * r01 - t0 * r11, ea0 * q11 + ea1 * q01, eb0 * q22 + eb2 * q20, r11, r01, 7, ref edgeBest, ref edgeCode)) return;
        if (!EdgeAxis(t1 * r02 - t0 * r12, ea0 * q12 + ea1 * q02, eb0 * q21 + eb1 * q20, r12, r02, 8, ref edgeBest, ref edgeCode)) return;

        // Face contacts are preferred unless an edge axis is clearly shallower; this keeps stacks from flickering.
        if (edgeCode >= 0 && edgeBest < faceBest * 0.95f - 0.005f)
        {
            // Unpacks the code: 5 is A's axis 1 with B's axis 2.
            var axis = Vector3.Cross(a.Axis(edgeCode / 3), b.Axis(edgeCode % 3));
            float len = axis.Length();
            if (len > 1e-4f)
            {
                axis /= len;
                var n = Vector3.Dot(d, axis) < 0f ? -axis : axis;
                EdgeContact(a, b, edgeCode / 3, edgeCode % 3, n, edgeBest, ref m);
                return;
            }
        }

        var faceAxis = faceCode < 3 ? a.Axis(faceCode) : b.Axis(faceCode - 3);
        var fn = Vector3.Dot(d, faceAxis) < 0f ? -faceAxis : faceAxis;
        // The first normal must leave the reference box, so it is negated when B owns the face;
        // the manifold normal still runs from A to B.
        if (faceCode < 3) FaceContact(a, faceCode, fn, b, fn, ref m);
        else FaceContact(b, faceCode - 3, -fn, a, fn, ref m);
    }

    /// <summary>One cross-product axis: separation test, and its depth normalised by the axis length.</summary>
    private static bool EdgeAxis(float dist, float ra, float rb, float c1, float c2, int code, ref float best, ref int bestCode)
    {
        float pen = ra + rb - MathF.Abs(dist);
        if (pen < 0f) return false;
        float len2 = c1 * c1 + c2 * c2;
        // Nearly parallel edges have no usable cross product. The axis has passed the separation
        // test but can't become the best one, and dividing by its length would inflate rounding
        // errors.
        if (len2 < 1e-6f) return true;
        pen /= MathF.Sqrt(len2);
        if (pen < best)
        {
            best = pen;
            bestCode = code;
        }

        return true;
    }

    /// <summary>
    /// Locates the touching edge on each box by moving from the centre along the two axes the edge
    /// does not follow, toward the other box. The contact is the midpoint of the two edges' closest
    /// points.
    /// </summary>
    private static void EdgeContact(in WorldShape a, in WorldShape b, int i, int j, Vector3 n, float depth, ref Manifold m)
    {
        var pa = a.Center;
        var pb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != i)
            {
                var ax = a.Axis(k);
                pa += ax * (a.Half(k) * (Vector3.Dot(ax, n) > 0f ? 1f : -1f));
            }

            if (k != j)
            {
                var bx = b.Axis(k);
                // The sign test is the reverse of A's, because B's near side faces against n.
                pb += bx * (b.Half(k) * (Vector3.Dot(bx, n) < 0f ? 1f : -1f));
            }
        }

        var ea = a.Axis(i) * a.Half(i);
        var eb = b.Axis(j) * b.Half(j);
        Geometry.ClosestPointsSegments(pa - ea, pa + ea, pb - eb, pb + eb, out _, out _, out var c1, out var c2);
        m.Add((c1 + c2) * 0.5f, n, depth);
    }

    /// <summary>Clips the incident box's face against the reference face; <paramref name="nRef"/> leaves the reference toward the incident box.</summary>
    private static void FaceContact(in WorldShape refBox, int refAxis, Vector3 nRef, in WorldShape inc, Vector3 manifoldNormal, ref Manifold m)
    {
        var refCenter = refBox.Center + nRef * refBox.Half(refAxis);
        int a1 = (refAxis + 1) % 3, a2 = (refAxis + 2) % 3;
        Vector3 u1 = refBox.Axis(a1), u2 = refBox.Axis(a2);
        float e1 = refBox.Half(a1), e2 = refBox.Half(a2);

        // The incident face belongs to the axis most nearly parallel to the reference normal; the
        // sign below picks the side that faces the reference box.
        int j = 0;
        float bestDot = -1f;
        for (int k = 0; k < 3; k++)
        {
            float dot = MathF.Abs(Vector3.Dot(inc.Axis(k), nRef));
            if (dot > bestDot)
            {
                bestDot = dot;
                j = k;
            }
        }

        var incAxis = inc.Axis(j);
        var incCenter = inc.Center + incAxis * (inc.Half(j) * (Vector3.Dot(incAxis, nRef) > 0f ? -1f : 1f));
        var v1 = inc.Axis((j + 1) % 3) * inc.Half((j + 1) % 3);
        var v2 = inc.Axis((j + 2) % 3) * inc.Half((j + 2) % 3);

        // A quad gains at most one corner from each of the four clips, so 8 places are enough.
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        // The corners go round the face in order, since Clip treats neighbours in the list as
        // edges.
        poly[0] = incCenter + v1 + v2;
        poly[1] = incCenter - v1 + v2;
        poly[2] = incCenter - v1 - v2;
        poly[3] = incCenter + v1 - v2;
        int count = 4;
        float c1 = Vector3.Dot(u1, refBox.Center), c2 = Vector3.Dot(u2, refBox.Center);
        // Each pass reads what the last one wrote, so the buffers alternate; after four passes the
        // polygon is back in poly. The planes are the reference face's four sides.
        count = Clip(poly, count, tmp, u1, c1 + e1);
        count = Clip(tmp, count, poly, -u1, -c1 + e1);
        count = Clip(poly, count, tmp, u2, c2 + e2);
        count = Clip(tmp, count, poly, -u2, -c2 + e2);

        float planeD = Vector3.Dot(nRef, refCenter);
        Span<Vector3> pts = stackalloc Vector3[8];
        Span<float> depths = stackalloc float[8];
        int n = 0;
        for (int k = 0; k < count; k++)
        {
            float depth = planeD - Vector3.Dot(nRef, poly[k]);
            // Corners above the reference face are dropped, with a small tolerance so resting
            // contacts survive rounding; those kept within it get depth 0.
            if (depth < -1e-4f) continue;
            // Moves the point halfway to the reference plane, the middle of the overlap.
            pts[n] = poly[k] + nRef * (depth * 0.5f);
            depths[n] = MathF.Max(depth, 0f);
            n++;
        }

        if (n <= Manifold.Capacity)
        {
            for (int k = 0; k < n; k++) m.Add(pts[k], manifoldNormal, depths[k]);
            return;
        }

        // Adding more than four directly would let Manifold.Add choose by depth alone and lose the
        // spread of the support.
        ReduceToFour(pts[..n], depths[..n], manifoldNormal, ref m);
    }

    /// <summary>
    /// Keeps the part of a convex polygon where n . x &lt;= d, walking its edges and writing kept
    /// corners and crossings in order. Returns the new count, 0 when nothing is left. Input and
    /// output must be different buffers.
    /// </summary>
    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 n, float d)
    {
        int o = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = Vector3.Dot(n, p) - d, dq = Vector3.Dot(n, q) - d;
            if (dp <= 0f && o < output.Length) output[o++] = p;
            // Strict signs mean a corner exactly on the plane is written once, as itself, and not
            // again as a crossing.
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
            {
                // The fraction of the edge before the plane: dp = -1 and dq = 3 give -1 / -4 =
                // 0.25.
                if (o < output.Length) output[o++] = p + (q - p) * (dp / (dp - dq));
            }
        }

        return o;
    }

    private static void ReduceToFour(ReadOnlySpan<Vector3> pts, ReadOnlySpan<float> depths, Vector3 normal, ref Manifold m)
    {
        // Deepest, farthest from it, then the two that widen the support polygon most.
        int p0 = 0;
        for (int i = 1; i < pts.Length; i++) if (depths[i] > depths[p0]) p0 = i;
        int p1 = p0;
        // Starting below zero lets a distance of 0 count, so p1 is p0 when all points coincide.
        float best = -1f;
        for (int i = 0; i < pts.Length; i++)
        {
            float d = Vector3.DistanceSquared(pts[i], pts[p0]);
            if (d > best) { best = d; p1 = i; }
        }

        int p2 = p0, p3 = p0;
        float bestPos = 0f, bestNeg = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            // Signed double area of the triangle on the line p0 to p1. The sign tells the side, so
            // p2 and p3 are the farthest points on opposite sides of it.
            float area = Vector3.Dot(Vector3.Cross(pts[p1] - pts[p0], pts[i] - pts[p0]), normal);
            if (area > bestPos) { bestPos = area; p2 = i; }
            if (area < bestNeg) { bestNeg = area; p3 = i; }
        }

        m.Add(pts[p0], normal, depths[p0]);
        // An index still equal to an earlier choice found no point of its own. If all points lie
        // on one side of the line, only three contacts are added.
        if (p1 != p0) m.Add(pts[p1], normal, depths[p1]);
        if (p2 != p0 && p2 != p1) m.Add(pts[p2], normal, depths[p2]);
        if (p3 != p0 && p3 != p1 && p3 != p2) m.Add(pts[p3], normal, depths[p3]);
    }
}
