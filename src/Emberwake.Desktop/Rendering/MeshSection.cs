using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>A run of a large mesh's vertices that lies close together, with its local bounds (see <see cref="GpuMesh.Sections"/>).</summary>
public readonly record struct MeshSection(int FirstVertex, int VertexCount, Vector3 Min, Vector3 Max);
