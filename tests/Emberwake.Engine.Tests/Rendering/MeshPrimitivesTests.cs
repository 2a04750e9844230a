/*
 * Checks generated meshes for geometric soundness: closed surfaces, outward winding, exact bounds,
 * and correct normals, counts and colours. Make turns a shape name into a mesh and the size its
 * bounds should have, and MeshTopology does the edge and face analysis. AssertClose is also used
 * by the renderer tests.
 */
using System.Numerics;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Tests.Rendering;

public class MeshPrimitivesTests
{
    /// <summary>
    /// Rows are names, so a failing case is readable. Each must have an arm in Make, which throws
    /// for an unknown name.
    /// </summary>
    public static TheoryData<string> ClosedShapes => ["box", "sphere", "cylinder", "capsule", "cone", "wedge", "coarse sphere", "flat capsule"];

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_watertight_with_outward_normals_and_tight_bounds(string shape)
    {
        var (mesh, size) = Make(shape);
        // The origin lies on the wedge's slope, where inward and outward cannot be told apart. The
        // centroid of its triangular profile is size / 6 from the centre towards the square
        // corner: for (1, 2, 3) that is (0, -1/3, -0.5).
        var inside = shape == "wedge" ? new Vector3(0f, -size.Y / 6f, -size.Z / 6f) : Vector3.Zero;

        Assert.True(mesh.TriangleCount >= 4);
        // Joining the edges into a string makes a failure show the first eight offenders instead
        // of just a count.
        Assert.Equal("", string.Join(";", MeshTopology.UnmatchedEdges(mesh).Take(8)));
        Assert.Equal(-1, MeshTopology.FirstInwardTriangle(mesh, inside));
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
        AssertClose(size, mesh.Bounds.Size);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(mesh.IndexCount, mesh.GetSubMesh(0).IndexCount);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(ColorRgba.White, c));
    }

    [Fact]
    public void Plane_faces_up_and_is_open()
    {
        var plane = MeshPrimitives.Plane(4f, 2f, 2, 3);

        Assert.Equal(2 * 3 * 2, plane.TriangleCount);
        for (int i = 0; i < plane.TriangleCount; i++)
        {
            // Face normals test the triangle winding, while the stored vertex normals are checked
            // separately below, since either could be wrong alone.
            AssertClose(Vector3.UnitY, MeshTopology.FaceNormal(plane, i));
        }

        Assert.All(plane.Normals.ToArray(), n => AssertClose(Vector3.UnitY, n));
        Assert.NotEmpty(MeshTopology.UnmatchedEdges(plane));
        AssertClose(new Vector3(4f, 0f, 2f), plane.Bounds.Size);
    }

    [Fact]
    public void Wedge_slope_faces_up_and_forward()
    {
        var wedge = MeshPrimitives.Wedge(new Vector3(1f, 1f, 2f));

        int slopes = 0;
        for (int i = 0; i < wedge.TriangleCount; i++)
        {
            var n = MeshTopology.FaceNormal(wedge, i);
            // Picks out the slope: the base points down and the other faces have no upward part.
            // For height 1 and depth 2 the slope's normal is along (0, 2, 1).
            if (n.Y > 0.01f)
            {
                AssertClose(Vector3.Normalize(new Vector3(0f, 2f, 1f)), n);
                slopes++;
            }
        }

        Assert.Equal(2, slopes);
    }

    [Fact]
    public void Counts_below_the_minimum_are_raised_and_colour_is_applied()
    {
        var red = new ColorRgba(1f, 0f, 0f, 1f);
        var cone = MeshPrimitives.Cone(1f, 1f, segments: 0, color: red);

        // Zero segments are raised to 3, giving three side triangles and three for the base.
        Assert.Equal(3 * 2, cone.TriangleCount);
        Assert.Empty(MeshTopology.UnmatchedEdges(cone));
        Assert.All(cone.Colors.ToArray(), c => Assert.Equal(red, c));
    }

    /// <summary>
    /// Sizes are full extents, so radii are doubled. The flat capsule asks for height 1 with radius
    /// 1 but is expected to be 2 high, because its height cannot go below its diameter. Segment
    /// counts are multiples of four, which puts vertices on both the x and z axes and lets even
    /// coarse round shapes reach their full width.
    /// </summary>
    private static (Mesh Mesh, Vector3 Size) Make(string shape) => shape switch
    {
        "box" => (MeshPrimitives.Box(new Vector3(2f, 3f, 4f)), new Vector3(2f, 3f, 4f)),
        "sphere" => (MeshPrimitives.Sphere(1.5f, 16, 8), new Vector3(3f)),
        "coarse sphere" => (MeshPrimitives.Sphere(1f, 4, 2), new Vector3(2f, 2f, 2f)),
        "cylinder" => (MeshPrimitives.Cylinder(0.5f, 3f, 8), new Vector3(1f, 3f, 1f)),
        "capsule" => (MeshPrimitives.Capsule(0.5f, 3f, 8, 3), new Vector3(1f, 3f, 1f)),
        "flat capsule" => (MeshPrimitives.Capsule(1f, 1f, 4, 1), new Vector3(2f, 2f, 2f)),
        "cone" => (MeshPrimitives.Cone(1f, 2f, 8), new Vector3(2f, 2f, 2f)),
        "wedge" => (MeshPrimitives.Wedge(new Vector3(1f, 2f, 3f)), new Vector3(1f, 2f, 3f)),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each component.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
