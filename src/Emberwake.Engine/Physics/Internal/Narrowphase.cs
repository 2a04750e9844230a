using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>Contact generation between pairs of world shapes. Normals point from the first shape to the second.</summary>
internal static class Narrowphase
{
    private static int Rank(ShapeKind k) => k == ShapeKind.Mesh ? (int)ShapeKind.Box : (int)k;

    public static bool Collide(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        m.Count = 0;
        if (Rank(a.Kind) > Rank(b.Kind))
        {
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

    public static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, ref Manifold m)
    {
        var d = cb - ca;
        float dist2 = d.LengthSquared(), r = ra + rb;
        if (dist2 > r * r) return;
        float dist = MathF.Sqrt(dist2);
        var n = dist > Geometry.Epsilon ? d / dist : Vector3.UnitY;
        float depth = r - dist;
        m.Add(ca + n * (ra - depth * 0.5f), n, depth);
    }

    /// <summary>Sphere (first) against a box-like shape (second).</summary>
    public static void SphereBox(Vector3 c, float r, in WorldShape box, ref Manifold m)
    {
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
            m.Add(box.ToWorld(cl) - boxToSphere * (depth * 0.5f), -boxToSphere, depth);
            return;
        }

        // Centre inside: leave through the nearest face.
        var gap = e - Vector3.Abs(l);
        int axis = gap.X < gap.Y ? (gap.X < gap.Z ? 0 : 2) : (gap.Y < gap.Z ? 1 : 2);
        float coord = axis == 0 ? l.X : axis == 1 ? l.Y : l.Z;
        float g = axis == 0 ? gap.X : axis == 1 ? gap.Y : gap.Z;
        var n = box.Axis(axis) * (coord >= 0f ? 1f : -1f);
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
        if (la < 1e-3f || lb < 1e-3f || MathF.Abs(Vector3.Dot(da, db)) < 0.98f * la * lb) return;
        AddEndContact(a.P0, a.Radius, b, c1, ref m);
        AddEndContact(a.P1, a.Radius, b, c1, ref m);
    }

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
        for (int i = 0; i < 4; i++)
        {
            var p = cap.P0 + (cap.P1 - cap.P0) * t;
            var q = box.ClosestPointOnBox(p);
            Geometry.ClosestPointOnSegment(q, cap.P0, cap.P1, out t);
        }

        if (t > 0.05f && t < 0.95f) SphereBox(cap.P0 + (cap.P1 - cap.P0) * t, cap.Radius, box, ref m);
    }

    private static float Radius(in WorldShape s, Vector3 axis) =>
        s.HalfExtents.X * MathF.Abs(Vector3.Dot(s.AxisX, axis))
        + s.HalfExtents.Y * MathF.Abs(Vector3.Dot(s.AxisY, axis))
        + s.HalfExtents.Z * MathF.Abs(Vector3.Dot(s.AxisZ, axis));

    private static void BoxBox(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        var d = b.Center - a.Center;
        float faceBest = float.MaxValue, edgeBest = float.MaxValue;
        int faceCode = -1, edgeCode = -1;
        Vector3 faceAxis = default, edgeAxis = default;

        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            float pen = Radius(a, axis) + Radius(b, axis) - MathF.Abs(Vector3.Dot(d, axis));
            if (pen < 0f) return;
            if (pen < faceBest)
            {
                faceBest = pen;
                faceCode = i;
                faceAxis = axis;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                if (len < 1e-4f) continue;
                axis /= len;
                float pen = Radius(a, axis) + Radius(b, axis) - MathF.Abs(Vector3.Dot(d, axis));
                if (pen < 0f) return;
                if (pen < edgeBest)
                {
                    edgeBest = pen;
                    edgeCode = i * 3 + j;
                    edgeAxis = axis;
                }
            }
        }

        // Face contacts are preferred unless an edge axis is clearly shallower; this keeps stacks from flickering.
        if (edgeCode >= 0 && edgeBest < faceBest * 0.95f - 0.005f)
        {
            var n = Vector3.Dot(d, edgeAxis) < 0f ? -edgeAxis : edgeAxis;
            EdgeContact(a, b, edgeCode / 3, edgeCode % 3, n, edgeBest, ref m);
            return;
        }

        var fn = Vector3.Dot(d, faceAxis) < 0f ? -faceAxis : faceAxis;
        if (faceCode < 3) FaceContact(a, faceCode, fn, b, fn, ref m);
        else FaceContact(b, faceCode - 3, -fn, a, fn, ref m);
    }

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

        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        poly[0] = incCenter + v1 + v2;
        poly[1] = incCenter - v1 + v2;
        poly[2] = incCenter - v1 - v2;
        poly[3] = incCenter + v1 - v2;
        int count = 4;
        float c1 = Vector3.Dot(u1, refBox.Center), c2 = Vector3.Dot(u2, refBox.Center);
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
            if (depth < -1e-4f) continue;
            pts[n] = poly[k] + nRef * (depth * 0.5f);
            depths[n] = MathF.Max(depth, 0f);
            n++;
        }

        if (n <= Manifold.Capacity)
        {
            for (int k = 0; k < n; k++) m.Add(pts[k], manifoldNormal, depths[k]);
            return;
        }

        ReduceToFour(pts[..n], depths[..n], manifoldNormal, ref m);
    }

    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 n, float d)
    {
        int o = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = Vector3.Dot(n, p) - d, dq = Vector3.Dot(n, q) - d;
            if (dp <= 0f && o < output.Length) output[o++] = p;
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
            {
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
            float area = Vector3.Dot(Vector3.Cross(pts[p1] - pts[p0], pts[i] - pts[p0]), normal);
            if (area > bestPos) { bestPos = area; p2 = i; }
            if (area < bestNeg) { bestNeg = area; p3 = i; }
        }

        m.Add(pts[p0], normal, depths[p0]);
        if (p1 != p0) m.Add(pts[p1], normal, depths[p1]);
        if (p2 != p0 && p2 != p1) m.Add(pts[p2], normal, depths[p2]);
        if (p3 != p0 && p3 != p1 && p3 != p2) m.Add(pts[p3], normal, depths[p3]);
    }
}
