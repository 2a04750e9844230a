using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>
/// A collider over a triangle mesh. Ray and sphere casts and overlaps test the triangles (both faces);
/// contacts with bodies use the mesh's local bounds as a box, which suits the static, merged remains it is for.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    [NonSerialized] private MeshTriangles? _mesh;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Replaces the triangles (local-space vertices and index triples); indices out of range are skipped.</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? [];
        _triangles = triangles ?? [];
        _mesh = null;
        ShapeChanged();
    }

    private protected override void FillShape(ColliderProxy proxy)
    {
        _mesh ??= new MeshTriangles(_vertices, _triangles);
        proxy.Kind = ShapeKind.Mesh;
        proxy.Mesh = _mesh;
        proxy.LocalCenter = _mesh.LocalCenter;
        proxy.LocalHalfExtents = _mesh.LocalHalfExtents;
    }
}
