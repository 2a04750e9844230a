using System.Numerics;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// An instanced draw of a run of a mesh's vertices, as raylib's DrawMeshInstanced does it for a whole mesh but
/// without its per-call copy of the matrices and its material's texture bindings (the lit shader samples none).
/// The matrices go up as they are: an engine (row-vector) world matrix is, byte for byte, the column-major
/// matrix GL takes.
/// </summary>
public static unsafe class InstancedDraw
{
    /// <summary>Where every instanced shader takes its per-instance matrix (four vec4 attributes from here).</summary>
    public const uint TransformAttribute = 10;

    private const int GlFloat = 0x1406;

    /// <summary>Draws <paramref name="count"/> copies of vertices from <paramref name="firstVertex"/> on; only a single copy may start past 0.</summary>
    public static void Draw(Shader shader, int mvpLocation, in Matrix4x4 viewProjection, uint vertexArray, Matrix4x4[] transforms, int count, int firstVertex, int vertexCount)
    {
        if (firstVertex != 0 && count != 1)
        {
            throw new ArgumentException("only a single copy can be drawn from a vertex other than the first", nameof(firstVertex));
        }

        Rlgl.EnableShader(shader.Id);
        // rlgl hands the matrix over transposed, so it is given transposed.
        Rlgl.SetUniformMatrix(mvpLocation, Matrix4x4.Transpose(viewProjection));
        Rlgl.EnableVertexArray(vertexArray);
        uint buffer;
        fixed (Matrix4x4* matrices = transforms)
        {
            // A fresh buffer per draw, as raylib does: rewriting one the rasteriser still reads would wait for it.
            buffer = Rlgl.LoadVertexBuffer(matrices, count * sizeof(Matrix4x4), false);
        }

        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(TransformAttribute + i);
            Rlgl.SetVertexAttribute(TransformAttribute + i, 4, GlFloat, false, sizeof(Matrix4x4), (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(TransformAttribute + i, 1);
        }

        if (count == 1)
        {
            // rlgl's instanced draw starts at vertex 0 whatever it is told; a single copy reads instance 0 anyway.
            Rlgl.DrawVertexArray(firstVertex, vertexCount);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, vertexCount, count);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.UnloadVertexBuffer(buffer);
    }
}
