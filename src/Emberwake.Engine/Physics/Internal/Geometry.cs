/*
 * Finds nearest points on segments and triangles, and builds directions that stay usable for
 * degenerate input. The methods are pure and independent, sharing only a small threshold. It is
 * compared with squared lengths in the segment methods but with a plain length when normalizing.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>Closest-point helpers shared by contacts and queries.</summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shorter than about 0.001 counts as the point a, which avoids dividing by
        // almost zero.
        t = len2 > Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1q1 and p2q2, with their parameters.</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have no unique answer, so s starts at 0 and the steps below
                // settle it. With p1 = (0,0,0), q1 = (2,0,0), p2 = (1,1,0), q2 = (3,1,0), t comes
                // out as -0.5, is clamped to 0, and s is solved again as 0.5.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Voronoi regions of the triangle, tested vertex, edge, then face.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        // Proportional to c's barycentric weight; zero or less puts the projection on or beyond
        // edge ab, and d1 / (d1 - d3) is then the fraction along it.
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    public static Vector3 AnyPerpendicular(Vector3 n)
    {
        // Expects a unit n: its largest component is at least 0.577, so neither branch can produce
        // a zero vector to normalize.
        var t = MathF.Abs(n.X) < 0.57f ? new Vector3(0f, n.Z, -n.Y) : new Vector3(n.Y, -n.X, 0f);
        return Vector3.Normalize(t);
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > Epsilon ? v / len : fallback;
    }
}
