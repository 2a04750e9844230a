using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>
/// Flat-shaded primitive meshes, centred on the origin with y up, for building low-poly models.
/// Every call makes a new mesh: keep and share it rather than generating one per object.
/// All but the plane are closed. Sizes and counts below the smallest sensible value are raised to it.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>A box of the given full size.</summary>
    public static Mesh Box(Vector3 size, ColorRgba? color = null)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var b = new FlatMeshBuilder();
        Vector3 c000 = new(-h.X, -h.Y, -h.Z), c100 = new(h.X, -h.Y, -h.Z), c010 = new(-h.X, h.Y, -h.Z), c110 = new(h.X, h.Y, -h.Z);
        Vector3 c001 = new(-h.X, -h.Y, h.Z), c101 = new(h.X, -h.Y, h.Z), c011 = new(-h.X, h.Y, h.Z), c111 = new(h.X, h.Y, h.Z);
        b.AddQuad(c000, c100, c110, c010, -Vector3.UnitZ);
        b.AddQuad(c001, c101, c111, c011, Vector3.UnitZ);
        b.AddQuad(c000, c001, c011, c010, -Vector3.UnitX);
        b.AddQuad(c100, c101, c111, c110, Vector3.UnitX);
        b.AddQuad(c000, c100, c101, c001, -Vector3.UnitY);
        b.AddQuad(c010, c110, c111, c011, Vector3.UnitY);
        return b.Build("Box", color);
    }

    /// <summary>A unit cube (size 1).</summary>
    public static Mesh Cube(ColorRgba? color = null) => Box(Vector3.One, color);

    /// <summary>A latitude-longitude sphere; a few segments give the faceted low-poly look.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8, ColorRgba? color = null)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        var b = new FlatMeshBuilder();
        for (int r = 0; r < rings; r++)
        {
            float lat0 = -MathF.PI / 2f + MathF.PI * r / rings;
            float lat1 = -MathF.PI / 2f + MathF.PI * (r + 1) / rings;
            AddBand(b, segments, radius, lat0, 0f, lat1, 0f);
        }

        return b.Build("Sphere", color);
    }

    /// <summary>An upright cylinder of the given full height with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, ColorRgba? color = null)
        => Frustum("Cylinder", radius, radius, height, segments, color);

    /// <summary>An upright cone: base at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, ColorRgba? color = null)
        => Frustum("Cone", radius, 0f, height, segments, color);

    /// <summary>An upright capsule; <paramref name="height"/> is the full height including the caps (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4, ColorRgba? color = null)
    {
        segments = Math.Max(segments, 3);
        capRings = Math.Max(capRings, 1);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var b = new FlatMeshBuilder();
        for (int r = 0; r < capRings; r++)
        {
            float lat0 = -MathF.PI / 2f + MathF.PI / 2f * r / capRings;
            float lat1 = -MathF.PI / 2f + MathF.PI / 2f * (r + 1) / capRings;
            AddBand(b, segments, radius, lat0, -half, lat1, -half);
        }

        AddBand(b, segments, radius, 0f, -half, 0f, half);
        for (int r = 0; r < capRings; r++)
        {
            float lat0 = MathF.PI / 2f * r / capRings;
            float lat1 = MathF.PI / 2f * (r + 1) / capRings;
            AddBand(b, segments, radius, lat0, half, lat1, half);
        }

        return b.Build("Capsule", color);
    }

    /// <summary>A flat square-gridded plane at y = 0 facing +y (one-sided, not closed).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisionsX = 1, int subdivisionsZ = 1, ColorRgba? color = null)
    {
        subdivisionsX = Math.Max(subdivisionsX, 1);
        subdivisionsZ = Math.Max(subdivisionsZ, 1);
        var b = new FlatMeshBuilder();
        for (int z = 0; z < subdivisionsZ; z++)
        {
            for (int x = 0; x < subdivisionsX; x++)
            {
                float x0 = width * ((float)x / subdivisionsX - 0.5f), x1 = width * ((float)(x + 1) / subdivisionsX - 0.5f);
                float z0 = depth * ((float)z / subdivisionsZ - 0.5f), z1 = depth * ((float)(z + 1) / subdivisionsZ - 0.5f);
                b.AddQuad(new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitY);
            }
        }

        return b.Build("Plane", color);
    }

    /// <summary>
    /// A ramp filling half of a box of the given size: flat bottom, a full-height back face at -z and a
    /// slope running from the top of the back down to the front bottom edge.
    /// </summary>
    public static Mesh Wedge(Vector3 size, ColorRgba? color = null)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var b = new FlatMeshBuilder();
        Vector3 lbb = new(-h.X, -h.Y, -h.Z), rbb = new(h.X, -h.Y, -h.Z);
        Vector3 lbf = new(-h.X, -h.Y, h.Z), rbf = new(h.X, -h.Y, h.Z);
        Vector3 ltb = new(-h.X, h.Y, -h.Z), rtb = new(h.X, h.Y, -h.Z);
        b.AddQuad(lbb, rbb, rbf, lbf, -Vector3.UnitY);
        b.AddQuad(lbb, rbb, rtb, ltb, -Vector3.UnitZ);
        b.AddQuad(ltb, rtb, rbf, lbf, new Vector3(0f, size.Z, size.Y));
        b.AddTriangle(lbb, lbf, ltb, -Vector3.UnitX);
        b.AddTriangle(rbb, rbf, rtb, Vector3.UnitX);
        return b.Build("Wedge", color);
    }

    private static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments, ColorRgba? color)
    {
        segments = Math.Max(segments, 3);
        float hy = MathF.Abs(height) * 0.5f;
        var b = new FlatMeshBuilder();
        var bottomCentre = new Vector3(0f, -hy, 0f);
        var topCentre = new Vector3(0f, hy, 0f);
        for (int s = 0; s < segments; s++)
        {
            var d0 = Around(s, segments);
            var d1 = Around(s + 1, segments);
            Vector3 b0 = bottomCentre + d0 * bottomRadius, b1 = bottomCentre + d1 * bottomRadius;
            Vector3 t0 = topCentre + d0 * topRadius, t1 = topCentre + d1 * topRadius;
            b.AddConvexQuad(b0, b1, t1, t0);
            b.AddTriangle(bottomCentre, b0, b1, -Vector3.UnitY);
            b.AddTriangle(topCentre, t0, t1, Vector3.UnitY);
        }

        return b.Build(name, color);
    }

    /// <summary>A ring of quads between two latitudes, each ring centre lifted by its own y offset.</summary>
    private static void AddBand(FlatMeshBuilder b, int segments, float radius, float lat0, float y0, float lat1, float y1)
    {
        for (int s = 0; s < segments; s++)
        {
            var d0 = Around(s, segments);
            var d1 = Around(s + 1, segments);
            var p00 = Point(d0, lat0, radius, y0);
            var p10 = Point(d1, lat0, radius, y0);
            var p01 = Point(d0, lat1, radius, y1);
            var p11 = Point(d1, lat1, radius, y1);
            b.AddConvexQuad(p00, p10, p11, p01);
        }
    }

    private static Vector3 Point(Vector3 around, float latitude, float radius, float yOffset)
    {
        // cos(±π/2) is not exactly 0 in floats; snapping the poles lets their slivers collapse and drop out.
        bool pole = MathF.Abs(latitude) >= MathF.PI / 2f - 1e-5f;
        float ring = pole ? 0f : MathF.Cos(latitude) * radius;
        float y = pole ? MathF.Sign(latitude) * radius : MathF.Sin(latitude) * radius;
        return around * ring + new Vector3(0f, y + yOffset, 0f);
    }

    private static Vector3 Around(int step, int segments)
    {
        // The last step lands exactly on the first so that the seam closes without a gap.
        float angle = step % segments * (MathF.Tau / segments);
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }
}
