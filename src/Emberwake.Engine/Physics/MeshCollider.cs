using System.Numerics;
using Emberwake.Engine.Physics.Internal;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Physics;

/// <summary>
/// A collider over a triangle mesh. Ray and sphere casts and overlaps test the triangles (both faces);
/// contacts with bodies use the mesh's local bounds as a box, which suits the static, merged remains it is for:
/// bodies rest on that box and never sink into the mesh, though they float over its hollows and overhangs.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Mesh? _sharedMesh;
    [NonSerialized] private MeshTriangles? _mesh;
    [NonSerialized] private int _meshVersion = -1;

    /// <summary>The mesh whose triangles collide (all sub-meshes); a later edit of the mesh is picked up when this is set again.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _mesh = null;
            ShapeChanged();
        }
    }

    public int TriangleCount => _sharedMesh != null ? _sharedMesh.TriangleCount : _triangles.Length / 3;

    /// <summary>Replaces the triangles (local-space vertices and index triples); indices out of range are skipped.</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? [];
        _triangles = triangles ?? [];
        _sharedMesh = null;
        _mesh = null;
        ShapeChanged();
    }

    private protected override void FillShape(ColliderProxy proxy)
    {
        if (_sharedMesh != null && (_mesh == null || _meshVersion != _sharedMesh.Version))
        {
            _mesh = new MeshTriangles(_sharedMesh.Vertices.ToArray(), _sharedMesh.Triangles.ToArray());
            _meshVersion = _sharedMesh.Version;
        }

        _mesh ??= new MeshTriangles(_vertices, _triangles);
        proxy.Kind = ShapeKind.Mesh;
        proxy.Mesh = _mesh;
        proxy.LocalCenter = _mesh.LocalCenter;
        proxy.LocalHalfExtents = _mesh.LocalHalfExtents;
    }
}
