/*
 * Checks combining, editing and measuring of meshes by building small boxes, cones and hand-made
 * triangles and reading back counts, ranges, colours and bounds. Shape is judged through
 * MeshTopology: -1 from FirstInwardTriangle means that faces and stored normals point away from a
 * centre, and an empty UnmatchedEdges means that the surface is closed. Both are needed, since a
 * shell turned wholly inside out still has matching edges. Slice cuts one source back out of a
 * combined mesh so it can be tested around its own centre.
 */
using System.Numerics;
using Emberwake.Engine.Rendering;
using static Emberwake.Engine.Tests.Rendering.MeshPrimitivesTests;

namespace Emberwake.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Combine_places_each_source_by_its_matrix_into_one_sub_mesh()
    {
        var red = new ColorRgba(1f, 0f, 0f, 1f);
        var box = MeshPrimitives.Box(Vector3.One);
        var cone = MeshPrimitives.Cone(0.5f, 1f, 8, red);
        var combined = new Mesh("Combined");
        int version = combined.Version;

        // System.Numerics treats vectors as rows, so the left matrix acts first: the cone is
        // doubled, then raised by 5. The other order would raise it by 10.
        combined.CombineMeshes(
        [
            new CombineInstance(box, Matrix4x4.CreateTranslation(10f, 0f, 0f)),
            new CombineInstance(cone, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 5f, 0f)),
        ]);

        Assert.NotEqual(version, combined.Version);
        Assert.Equal(box.VertexCount + cone.VertexCount, combined.VertexCount);
        Assert.Equal(box.IndexCount + cone.IndexCount, combined.IndexCount);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(combined.IndexCount, combined.GetSubMesh(0).IndexCount);
        // The low corner mixes both sources: x and z come from the cone, whose radius 0.5 doubles
        // to 1, and y from the box. The high corner takes x = 10 + 0.5 from the box and y = 5 + 1
        // from the cone.
        AssertClose(new Vector3(-1f, -0.5f, -1f), combined.Bounds.Min);
        AssertClose(new Vector3(10.5f, 6f, 1f), combined.Bounds.Max);
        // Sources are appended in order, so vertex 0 is the box's and the last one the cone's. The
        // box was given no colour and must read as white beside a coloured source.
        Assert.Equal(ColorRgba.White, combined.Colors[0]);
        Assert.Equal(red, combined.Colors[combined.VertexCount - 1]);
        // Each source stays a closed, outward-facing shell around its new centre.
        Assert.Equal(-1, MeshTopology.FirstInwardTriangle(Slice(combined, 0, box.TriangleCount), new Vector3(10f, 0f, 0f)));
        Assert.Equal(-1, MeshTopology.FirstInwardTriangle(Slice(combined, box.TriangleCount, cone.TriangleCount), new Vector3(0f, 5f, 0f)));
        Assert.Empty(MeshTopology.UnmatchedEdges(combined));
    }

    public static TheoryData<string> Placements => ["mirror x", "squash and turn", "mirror two axes"];

    [Theory]
    [MemberData(nameof(Placements))]
    public void Combined_normals_stay_perpendicular_and_outward_under_any_placement(string placement)
    {
        // One mirrored axis gives a negative determinant and reverses the winding, so triangles
        // must be flipped; two mirrored axes (-2 * 1 * -1 = 2) keep it and must not be. The squash
        // can leave normals shorter than 1, which fail the 0.999 threshold unless they are
        // normalised again.
        var matrix = placement switch
        {
            "mirror x" => Matrix4x4.CreateScale(-1f, 1f, 1f),
            "squash and turn" => Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(0.3f),
            _ => Matrix4x4.CreateScale(-2f, 1f, -1f),
        };
        var combined = new Mesh();

        combined.CombineMeshes([new CombineInstance(MeshPrimitives.Box(new Vector3(1f, 2f, 3f)), matrix)]);

        Assert.Equal(-1, MeshTopology.FirstInwardTriangle(combined, Vector3.Zero));
        Assert.Empty(MeshTopology.UnmatchedEdges(combined));
    }

    [Fact]
    public void Combine_can_keep_sub_meshes_apart_and_read_from_itself()
    {
        var twoPart = MeshPrimitives.Box(Vector3.One);
        var tris = twoPart.Triangles.ToArray();
        twoPart.SetTriangles(tris.AsSpan(0, 6), 0);
        twoPart.SetTriangles(tris.AsSpan(6), 1);

        // The target is also the source of both instances, so its old data must be read before it
        // is overwritten. Without a SubMeshIndex the first instance brings both parts; the second
        // brings part 1 alone.
        twoPart.CombineMeshes(
        [
            new CombineInstance(twoPart, Matrix4x4.Identity),
            new CombineInstance(twoPart, Matrix4x4.CreateTranslation(0f, 2f, 0f), SubMeshIndex: 1),
        ], mergeSubMeshes: false);

        Assert.Equal(3, twoPart.SubMeshCount);
        Assert.Equal(6, twoPart.GetSubMesh(0).IndexCount);
        Assert.Equal(30, twoPart.GetSubMesh(1).IndexCount);
        // The third range starts where the first copy ends, at 6 + 30 = 36. Vertices are taken per
        // source, 36 each, although the second copy uses only 30 indices.
        Assert.Equal(new SubMeshRange(36, 30), twoPart.GetSubMesh(2));
        Assert.Equal(2 * 36, twoPart.VertexCount);
        AssertClose(new Vector3(0.5f, 2.5f, 0.5f), twoPart.Bounds.Max);
    }

    [Fact]
    public void Combining_nothing_or_dead_sources_gives_an_empty_mesh()
    {
        var mesh = MeshPrimitives.Box(Vector3.One);

        // A null mesh and a mesh without vertices both contribute nothing, and combining replaces
        // the old content, so the box is gone as well.
        mesh.CombineMeshes([new CombineInstance(null, Matrix4x4.Identity), new CombineInstance(new Mesh(), Matrix4x4.Identity)]);

        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.IndexCount);
        Assert.Equal(default, mesh.Bounds);
    }

    [Fact]
    public void Sub_mesh_edits_keep_the_other_ranges_in_place()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        mesh.SetTriangles([0, 1, 2], 0);
        // Setting sub-mesh 2 while only 0 exists creates an empty sub-mesh 1 between them.
        mesh.SetTriangles([0, 2, 3, 0, 3, 1], 2);

        // Range 0 grows from 3 to 6 indices, so the range behind it has to shift by 3 with its
        // contents intact.
        mesh.SetTriangles([1, 2, 3, 0, 1, 3], 0);

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal([1, 2, 3, 0, 1, 3], mesh.GetTriangles(0).ToArray());
        Assert.Equal(0, mesh.GetSubMesh(1).IndexCount);
        Assert.Equal([0, 2, 3, 0, 3, 1], mesh.GetTriangles(2).ToArray());
        Assert.Equal(12, mesh.IndexCount);

        mesh.SetSubMeshCount(1);
        Assert.Equal(6, mesh.IndexCount);
    }

    [Fact]
    public void Invalid_edits_are_refused_and_leave_the_mesh_as_it_was()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2]);
        int version = mesh.Version;

        // In turn: index 3 where only 0 to 2 exist, a count that is no multiple of three, a
        // negative sub-mesh, then one normal and one colour for three vertices. They are ignored
        // without an exception, and the unchanged Version shows that nothing was partly applied.
        mesh.SetTriangles([0, 1, 3]);
        mesh.SetTriangles([0, 1]);
        mesh.SetTriangles([0, 1, 2], -1);
        mesh.SetNormals([Vector3.UnitY]);
        mesh.SetColors([ColorRgba.Black]);

        Assert.Equal(version, mesh.Version);
        Assert.Equal([0, 1, 2], mesh.Triangles.ToArray());
        Assert.Equal(ColorRgba.White, mesh.Colors[0]);

        // Shrinking the vertices drops triangles that would point past the end.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX]);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void Normals_and_bounds_follow_edited_vertices()
    {
        var mesh = new Mesh();
        // Clockwise seen from above: the face normal points up.
        mesh.SetVertices([new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 1f), new Vector3(1f, 1f, 0f)]);
        mesh.SetTriangles([0, 1, 2]);

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals.ToArray(), n => AssertClose(Vector3.UnitY, n));
        AssertClose(new Vector3(0f, 1f, 0f), mesh.Bounds.Min);
        AssertClose(new Vector3(1f, 1f, 1f), mesh.Bounds.Max);

        // The vertex count stays at 3, so the triangle remains valid and is kept, and the bounds
        // follow without a separate recalculation call.
        mesh.SetVertices([new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 3f), new Vector3(1f, 1f, 0f)]);
        AssertClose(new Vector3(1f, 1f, 3f), mesh.Bounds.Max);
        Assert.Equal([0, 1, 2], mesh.Triangles.ToArray());
    }

    [Fact]
    public void Transformed_bounds_enclose_the_rotated_box()
    {
        var bounds = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f));

        var turned = bounds.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 3f, 0f));

        // The second Bounds argument is the full size, so the half-widths are 1. Turned by 45
        // degrees, they reach cos + sin = sqrt(2) in x and z while y stays 1.
        float half = MathF.Sqrt(2f);
        AssertClose(new Vector3(half, half, half) * new Vector3(1f, 0f, 1f) + Vector3.UnitY, turned.Extents, 1e-4f);
        AssertClose(Vector3.Transform(new Vector3(1f, 0f, 0f), Matrix4x4.CreateRotationY(MathF.PI / 4f)) + new Vector3(0f, 3f, 0f), turned.Center);
    }

    /// <summary>
    /// Copies the whole vertex list, so indices taken from the combined mesh stay valid without
    /// shifting. Vertices go in first because normals are refused when their count does not match.
    /// </summary>
    private static Mesh Slice(Mesh mesh, int firstTriangle, int triangleCount)
    {
        var part = new Mesh();
        part.SetVertices(mesh.Vertices);
        part.SetNormals(mesh.Normals);
        part.SetTriangles(mesh.Triangles.Slice(firstTriangle * 3, triangleCount * 3));
        return part;
    }
}
