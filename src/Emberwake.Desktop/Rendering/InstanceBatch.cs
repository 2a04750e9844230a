using System.Numerics;
using EngineMaterial = Emberwake.Engine.Rendering.Material;

namespace Emberwake.Desktop.Rendering;

/// <summary>Every copy of one mesh with one material this frame: drawn with a single instanced call.</summary>
public sealed class InstanceBatch(GpuMesh mesh, EngineMaterial material, bool mirrored)
{
    private Matrix4x4[] _transforms = new Matrix4x4[8];

    public GpuMesh Mesh { get; } = mesh;

    public EngineMaterial Material { get; } = material;

    /// <summary>The copies' placements mirror (negative determinant), so their front faces wind the other way.</summary>
    public bool Mirrored { get; } = mirrored;

    public int Count { get; private set; }

    /// <summary>The frame this batch last received an instance, to drop batches no longer used.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>In the table's draw list (see <see cref="BatchTable"/>).</summary>
    public bool Listed { get; set; }

    /// <summary>The set of expected batches this one was last prepared in, and the copies it expects there.</summary>
    public int Generation { get; set; } = -1;

    public int Expected { get; set; }

    /// <summary>The copies' engine world matrices (what GL takes as instance matrices, byte for byte), valid up to <see cref="Count"/>.</summary>
    public Matrix4x4[] Transforms => _transforms;

    /// <summary>The frame's point lights that reach at least one copy (bit i for light i; see <see cref="ForwardRenderer.LightsReaching"/>).</summary>
    public int Lights { get; private set; }

    /// <summary>Adds a copy placed by an engine (row-vector) world matrix, with the point lights that reach it.</summary>
    public void Add(in Matrix4x4 localToWorld, int lights = 0)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, _transforms.Length * 2);
        }

        _transforms[Count++] = localToWorld;
        Lights |= lights;
    }

    /// <summary>Room for <paramref name="copies"/> copies, so adding them allocates nothing.</summary>
    public void Reserve(int copies)
    {
        if (copies > _transforms.Length)
        {
            Array.Resize(ref _transforms, copies);
        }
    }

    public void Clear()
    {
        Count = 0;
        Lights = 0;
    }
}
