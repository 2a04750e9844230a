using System.Numerics;
using System.Text;
using Emberwake.Desktop.Rendering;

namespace Emberwake.Desktop.Tests;

/// <summary>The reused buffers the renderer draws text and uploads meshes through give what fresh copies would.</summary>
public class TextAndWeldTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Score 120")]
    [InlineData("Très chaud — 🔥")]
    public void A_line_is_its_utf8_bytes_then_a_terminator_after_a_longer_one(string text)
    {
        var line = new Utf8Line();
        line.Set(new string('x', 600));
        line.Set(text);

        var expected = Encoding.UTF8.GetBytes(text);
        Assert.Equal(expected, line.Bytes.AsSpan(0, expected.Length).ToArray());
        Assert.Equal(0, line.Bytes[expected.Length]);
    }

    [Fact]
    public void Welding_into_reused_buffers_matches_a_fresh_weld_and_forgets_the_last_mesh()
    {
        var table = new Dictionary<(int, int, int), Vector3>();
        Vector3[] cube = [new(0, 0, 0), new(0, 0, 0), new(1, 0, 0)];
        Vector3[] normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        var scratch = new Vector3[3];
        GpuMesh.WeldNormals(cube, normals, scratch, table);
        Assert.Equal(GpuMesh.WeldNormals(cube, normals), scratch);

        // A second mesh sharing a position with the first must not inherit its sums.
        Vector3[] other = [new(0, 0, 0), new(2, 0, 0), new(3, 0, 0)];
        GpuMesh.WeldNormals(other, normals, scratch, table);
        Assert.Equal(Vector3.UnitX, scratch[0]);
    }
}
