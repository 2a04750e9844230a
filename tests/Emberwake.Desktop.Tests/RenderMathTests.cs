/*
 * Covers the renderer's CPU-side calculations without opening a window: frustum culling, cutting a
 * mesh into sections, finding the longest triangle side, sprite matrices, the look-at camera and
 * recognising software renderers by name. The cases are small enough to work out by hand.
 * LookingDownZ supplies the frustum for the culling cases, and the two sprite tests transpose the
 * packed matrix back and take the colour out before using it as an ordinary transform.
 */
using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine.Rendering;

namespace Emberwake.Desktop.Tests;

public class RenderMathTests
{
    /// <summary>
    /// The camera sits at the origin facing +Z with a 60 degree square view from 0.5 to 100. Half
    /// the view's width at distance z is z × tan 30°, so at z = 10 the right edge is at about 5.77
    /// and a box centred on 6.2 has its centre outside.
    /// </summary>
    private static Frustum LookingDownZ()
    {
        var frustum = new Frustum();
        frustum.Set(ViewMatrices.View(Vector3.Zero, Quaternion.Identity) * ViewMatrices.Perspective(60f, 1f, 0.5f, 100f));
        return frustum;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind the camera
    [InlineData(0f, 0f, 150f, false)]    // past the far plane
    [InlineData(40f, 0f, 10f, false)]    // far off to the right
    [InlineData(6.2f, 0f, 10f, true)]    // just outside the right edge, but the box reaches in
    [InlineData(0f, 0f, 0.2f, true)]     // straddles the near plane
    public void Frustum_keeps_boxes_that_reach_into_the_view(float x, float y, float z, bool visible)
    {
        Assert.Equal(visible, LookingDownZ().Intersects(new Vector3(x, y, z), Vector3.One));
    }

    [Fact]
    public void A_long_strip_is_cut_into_whole_triangle_runs_that_cover_it_in_order()
    {
        // Forty 2 m squares along z, two triangles each, as a ground strip is laid: 80 m in all.
        var positions = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            Vector3 a = new(-3f, 0f, 2f * i), b = new(3f, 0f, 2f * i), c = new(3f, 0f, (2f * i) + 2f), d = new(-3f, 0f, (2f * i) + 2f);
            // The corners are repeated rather than indexed, six positions to a square, so 240 in
            // all, and any cut must fall on a multiple of three.
            positions.AddRange([a, b, c, a, c, d]);
        }

        var sections = GpuMesh.Cut(positions.ToArray());

        Assert.True(sections.Length >= 80 / (int)GpuMesh.SectionSize, $"{sections.Length} sections");
        // Holds the vertex the next section must start at. Checking it for each section rules out
        // gaps and overlaps, and comparing it with the total afterwards shows that no tail was
        // dropped.
        var next = 0;
        foreach (var section in sections)
        {
            Assert.Equal(next, section.FirstVertex);
            Assert.Equal(0, section.VertexCount % 3);
            Assert.InRange(section.Max.Z - section.Min.Z, 0f, GpuMesh.SectionSize);
            for (var v = section.FirstVertex; v < section.FirstVertex + section.VertexCount; v++)
            {
                // Clamping leaves a point unchanged only when it already lies within the box on
                // all three axes.
                Assert.True(Vector3.Clamp(positions[v], section.Min, section.Max) == positions[v], $"vertex {v} outside its section");
            }

            next += section.VertexCount;
        }

        Assert.Equal(positions.Count, next);
        // A triangle wider than a section on its own still makes one.
        Assert.Single(GpuMesh.Cut([new(0f, 0f, 0f), new(100f, 0f, 0f), new(0f, 0f, 100f)]));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 5f)]
    [InlineData(2, 13f)]
    [InlineData(3, 13f)]
    public void The_longest_side_is_found_among_whole_triangles(int triangles, float longest)
    {
        // A 3-4-5 triangle, then a 5-12-13 one, then a small one; a stray position past them is no triangle.
        Vector3[] positions =
        [
            new(0f, 0f, 0f), new(3f, 0f, 0f), new(0f, 4f, 0f),
            new(0f, 0f, 0f), new(0f, 0f, 5f), new(0f, 12f, 0f),
            new(1f, 1f, 1f), new(1f, 1.5f, 1f), new(1f, 1f, 1.5f),
            new(100f, 0f, 0f),
        ];
        // The last case passes all ten positions: nine make three triangles and the tenth is left
        // over. Were it counted, a side of about 99 would replace the 13.
        var count = triangles == 3 ? positions.Length : triangles * 3;
        Assert.Equal(longest, GpuMesh.LongestSide(positions.AsSpan(0, count)), 3);
    }

    [Fact]
    public void Sprite_matrices_carry_their_colour_and_stay_affine_for_the_shader()
    {
        var color = new Vector4(1f, 0.5f, 0.25f, 0.75f);
        var packed = SpriteMatrix.Billboard(new Vector3(3f, 4f, 5f), 2f, 0f, Quaternion.Identity, color);
        // raylib layout is the transpose: the colour sits in the shader matrix's bottom row, the position in its last column.
        var engine = Matrix4x4.Transpose(packed);
        Assert.Equal(color, new Vector4(engine.M14, engine.M24, engine.M34, engine.M44));
        engine.M14 = 0f;
        engine.M24 = 0f;
        engine.M34 = 0f;
        engine.M44 = 1f;
        // The quad's corner (0.5, 0.5) scaled by 2 is (1, 1), and adding the centre (3, 4, 5)
        // gives (4, 5, 5).
        Assert.Equal(new Vector3(4f, 5f, 5f), Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), engine));
    }

    [Fact]
    public void Ground_sprites_lie_flat()
    {
        var engine = Matrix4x4.Transpose(SpriteMatrix.Ground(new Vector3(1f, 0.05f, 2f), 4f, 2f, 0f, Vector4.One));
        engine.M14 = 0f;
        engine.M24 = 0f;
        engine.M34 = 0f;
        engine.M44 = 1f;
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), engine);
        Assert.Equal(0.05f, corner.Y, 4);
        // Half of the 4 wide side falls along X and half of the 2 long side along Z. The absolute
        // values leave open which way the quad faces.
        Assert.Equal(2f, MathF.Abs(corner.X - 1f), 4);
        Assert.Equal(1f, MathF.Abs(corner.Z - 2f), 4);
    }

    [Fact]
    public void Look_at_cameras_look_at_their_target()
    {
        var camera = RenderCamera.LookAt(new Vector3(0f, 8f, -12f), new Vector3(3f, 2f, 26f));
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        // This is target minus position: (3 - 0, 2 - 8, 26 + 12).
        var expected = Vector3.Normalize(new Vector3(3f, -6f, 38f));
        Assert.True(Vector3.Distance(forward, expected) < 1e-4f, $"{forward} vs {expected}");
        var up = Vector3.Transform(Vector3.UnitY, camera.Rotation);
        // Looking down by about 9 degrees alone leaves up.Y near 0.99, so a value under 0.9 means
        // the camera has rolled.
        Assert.True(up.Y > 0.9f, "no roll");
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_renderers_are_recognised(string renderer, bool software)
    {
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
    }
}
