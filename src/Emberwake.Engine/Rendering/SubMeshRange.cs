namespace Emberwake.Engine.Rendering;

/// <summary>A run of a mesh's index buffer drawn with one material slot.</summary>
public readonly record struct SubMeshRange(int IndexStart, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}
