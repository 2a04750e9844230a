namespace Emberwake.Engine.Rendering;

/// <summary>
/// A sub-mesh the renderer will be asked to draw with a material, up to <see cref="Copies"/> copies at once
/// (see <see cref="RenderRegistry.Expect(MeshRenderer)"/>). A null material is drawn with the renderer's default.
/// </summary>
public readonly record struct ExpectedDraw(Mesh Mesh, int SubMesh, Material? Material, bool Mirrored, int Copies);
