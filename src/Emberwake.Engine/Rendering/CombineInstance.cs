using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>One source of <see cref="Mesh.CombineMeshes"/>: a mesh placed by a matrix (row-vector convention).</summary>
/// <param name="Mesh">The source mesh; a dead or empty mesh is skipped.</param>
/// <param name="Transform">Where the source's vertices land in the combined mesh's space.</param>
/// <param name="SubMeshIndex">Which sub-mesh of the source to take; -1 takes all of them.</param>
public readonly record struct CombineInstance(Mesh? Mesh, Matrix4x4 Transform, int SubMeshIndex = -1);
