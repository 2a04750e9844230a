using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>
/// Copies of one sub-mesh drawn with one material: one instanced draw call. Owned and reused by a
/// <see cref="RenderBatcher"/>; valid until its next build.
/// </summary>
public sealed class RenderBatch
{
    private Matrix4x4[] _matrices = new Matrix4x4[16];

    public Mesh Mesh { get; private set; } = null!;

    public int SubMesh { get; private set; }

    public Material Material { get; private set; } = null!;

    public int Count { get; private set; }

    /// <summary>Squared distance from the camera to the farthest copy; orders blended batches back to front.</summary>
    public float FarthestDistanceSquared { get; private set; }

    /// <summary>
    /// The backing array of <see cref="Matrices"/> (at least <see cref="Count"/> long), for draw calls that take
    /// an array and a count. Matrices are world matrices, transposed when the batcher was asked to.
    /// </summary>
    public Matrix4x4[] MatrixBuffer => _matrices;

    public ReadOnlySpan<Matrix4x4> Matrices => new(_matrices, 0, Count);

    internal int LastUsedBuild { get; set; }

    internal void Reset(Mesh mesh, int subMesh, Material material)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        Count = 0;
        FarthestDistanceSquared = 0f;
    }

    internal void Clear()
    {
        Count = 0;
        FarthestDistanceSquared = 0f;
    }

    internal void Add(in Matrix4x4 matrix, float distanceSquared)
    {
        if (Count == _matrices.Length)
        {
            Array.Resize(ref _matrices, _matrices.Length * 2);
        }

        _matrices[Count++] = matrix;
        FarthestDistanceSquared = MathF.Max(FarthestDistanceSquared, distanceSquared);
    }
}
