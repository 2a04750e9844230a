namespace Emberwake.Engine.Rendering;

/// <summary>
/// Says which mesh a scene object shows (its <see cref="MeshRenderer"/> draws it). Meshes are shared assets:
/// <see cref="Mesh"/> and <see cref="SharedMesh"/> are the same reference, and editing the mesh changes
/// every object that shows it.
/// </summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>The same as <see cref="SharedMesh"/>.</summary>
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
