using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>Collects flat-shaded faces (own vertices and normal per triangle) for the primitive generators.</summary>
internal sealed class FlatMeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<int> _indices = [];

    /// <summary>
    /// Adds a triangle wound so that its face normal has a positive component along <paramref name="outward"/>;
    /// zero-area triangles (collapsed at a pole) are dropped.
    /// </summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var cross = Vector3.Cross(b - a, c - a);
        float length = cross.Length();
        if (length < 1e-9f)
        {
            return;
        }

        if (Vector3.Dot(cross, outward) < 0f)
        {
            (b, c) = (c, b);
            cross = -cross;
        }

        var normal = cross / length;
        int start = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(normal);
        _normals.Add(normal);
        _normals.Add(normal);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
    }

    /// <summary>Adds a planar quad whose corners go around its edge in either direction.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    /// <summary>Adds a triangle facing away from the origin, right for shapes that are convex around it.</summary>
    public void AddConvexTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, (a + b + c) / 3f);

    public void AddConvexQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => AddQuad(a, b, c, d, (a + b + c + d) * 0.25f);

    public Mesh Build(string name, ColorRgba? color)
    {
        var colors = new ColorRgba[_vertices.Count];
        Array.Fill(colors, color ?? ColorRgba.White);
        var mesh = new Mesh(name);
        mesh.SetRaw([.. _vertices], [.. _normals], colors, [.. _indices]);
        return mesh;
    }
}
