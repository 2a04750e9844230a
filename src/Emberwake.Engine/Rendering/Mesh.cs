using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>
/// Triangle geometry: an asset shared by every renderer that shows it, never cloned with a template.
/// </summary>
/// <remarks>
/// <para>Conventions: triangles wind clockwise seen from their front (outside), so a triangle's face
/// normal is <c>Normalize(Cross(b - a, c - a))</c>, as in any left-handed y-up engine. The renderer is flat
/// shaded: the primitives give every face its own vertices and normals.</para>
/// <para>Per-vertex colours multiply the material colour (white by default), so a model built from
/// differently coloured parts combines into one mesh and one draw call.</para>
/// <para>The index buffer holds all sub-meshes back to back; sub-mesh i is drawn with material slot i.
/// Indices are 32-bit; a renderer limited to 16-bit indices must split meshes with more than 65535
/// vertices.</para>
/// <para><see cref="Version"/> changes on every edit so that a renderer can re-upload what it cached.</para>
/// <para>Edits validate their input: a wrong length or an index out of range is logged and the edit is
/// abandoned, leaving the mesh as it was.</para>
/// </remarks>
public sealed class Mesh : EngineObject
{
    private static readonly SubMeshRange[] NoSubMeshes = [];

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private ColorRgba[] _colors = [];
    private int[] _indices = [];
    private SubMeshRange[] _subMeshes = NoSubMeshes;
    private Bounds _bounds;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>Changes on every edit of the geometry, colours, sub-meshes or bounds.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public int IndexCount => _indices.Length;

    public int TriangleCount => _indices.Length / 3;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<ColorRgba> Colors => _colors;

    /// <summary>All sub-meshes' indices, sub-mesh 0 first.</summary>
    public ReadOnlySpan<int> Triangles => _indices;

    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Local-space bounds; refitted by <see cref="SetVertices"/>, the generators and combining, or set by hand.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            Version++;
        }
    }

    public SubMeshRange GetSubMesh(int index) =>
        (uint)index < (uint)_subMeshes.Length ? _subMeshes[index] : default;

    public ReadOnlySpan<int> GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            return [];
        }

        var range = _subMeshes[subMesh];
        return new ReadOnlySpan<int>(_indices, range.IndexStart, range.IndexCount);
    }

    /// <summary>Removes all geometry and sub-meshes.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _colors = [];
        _indices = [];
        _subMeshes = NoSubMeshes;
        _bounds = default;
        Version++;
    }

    /// <summary>
    /// Replaces the vertices. Normals and colours keep their values when the count is unchanged; otherwise
    /// they are reset (zero normals, white colours), and triangles are dropped if they no longer fit.
    /// The bounds are refitted.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            _vertices = vertices.ToArray();
            _normals = new Vector3[vertices.Length];
            _colors = new ColorRgba[vertices.Length];
            Array.Fill(_colors, ColorRgba.White);
            if (!IndicesFit(_indices, vertices.Length))
            {
                _indices = [];
                _subMeshes = NoSubMeshes;
            }
        }
        else
        {
            vertices.CopyTo(_vertices);
        }

        // Stale bounds would make culling drop a mesh that moved its vertices.
        RecalculateBounds();
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        if (normals.Length != _vertices.Length)
        {
            Log.Error("Mesh {0}: {1} normals for {2} vertices", Name, normals.Length, _vertices.Length);
            return;
        }

        normals.CopyTo(_normals);
        Version++;
    }

    public void SetColors(ReadOnlySpan<ColorRgba> colors)
    {
        if (colors.Length != _vertices.Length)
        {
            Log.Error("Mesh {0}: {1} colours for {2} vertices", Name, colors.Length, _vertices.Length);
            return;
        }

        colors.CopyTo(_colors);
        Version++;
    }

    /// <summary>Gives every vertex the same colour.</summary>
    public void SetColors(ColorRgba color)
    {
        Array.Fill(_colors, color);
        Version++;
    }

    /// <summary>
    /// Sets how many sub-meshes there are: new ones start empty, removed ones drop their triangles.
    /// </summary>
    public void SetSubMeshCount(int count)
    {
        if (count < 0)
        {
            Log.Error("Mesh {0}: sub-mesh count {1} is negative", Name, count);
            return;
        }

        if (count == _subMeshes.Length)
        {
            return;
        }

        var ranges = new SubMeshRange[count];
        int kept = Math.Min(count, _subMeshes.Length);
        Array.Copy(_subMeshes, ranges, kept);
        int end = kept == 0 ? 0 : ranges[kept - 1].IndexStart + ranges[kept - 1].IndexCount;
        for (int i = kept; i < count; i++)
        {
            ranges[i] = new SubMeshRange(end, 0);
        }

        if (end != _indices.Length)
        {
            _indices = _indices.AsSpan(0, end).ToArray();
        }

        _subMeshes = ranges;
        Version++;
    }

    /// <summary>
    /// Replaces the triangles of one sub-mesh (three indices per triangle), adding sub-meshes up to
    /// <paramref name="subMesh"/> if needed.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh = 0)
    {
        if (subMesh < 0 || triangles.Length % 3 != 0)
        {
            Log.Error("Mesh {0}: bad triangles for sub-mesh {1} ({2} indices)", Name, subMesh, triangles.Length);
            return;
        }

        if (!IndicesFit(triangles, _vertices.Length))
        {
            Log.Error("Mesh {0}: a triangle index of sub-mesh {1} is outside the {2} vertices", Name, subMesh, _vertices.Length);
            return;
        }

        if (subMesh >= _subMeshes.Length)
        {
            SetSubMeshCount(subMesh + 1);
        }

        var old = _subMeshes[subMesh];
        int delta = triangles.Length - old.IndexCount;
        var indices = new int[_indices.Length + delta];
        _indices.AsSpan(0, old.IndexStart).CopyTo(indices);
        triangles.CopyTo(indices.AsSpan(old.IndexStart));
        int tail = old.IndexStart + old.IndexCount;
        _indices.AsSpan(tail).CopyTo(indices.AsSpan(old.IndexStart + triangles.Length));
        _indices = indices;
        _subMeshes[subMesh] = new SubMeshRange(old.IndexStart, triangles.Length);
        for (int i = subMesh + 1; i < _subMeshes.Length; i++)
        {
            var r = _subMeshes[i];
            _subMeshes[i] = new SubMeshRange(r.IndexStart + delta, r.IndexCount);
        }

        Version++;
    }

    /// <summary>Fits <see cref="Bounds"/> to the vertices (empty mesh: zero bounds at the origin).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Sets each vertex normal to the area-weighted mean of the faces that use it. With the unshared
    /// vertices of flat-shaded meshes this is exactly the face normal.
    /// </summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            // Unnormalised cross product: its length is twice the area, which weights big faces more.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }

        for (int i = 0; i < _normals.Length; i++)
        {
            float length = _normals[i].Length();
            _normals[i] = length > 1e-12f ? _normals[i] / length : Vector3.UnitY;
        }

        Version++;
    }

    /// <summary>
    /// Replaces this mesh with the sources placed by their matrices. With <paramref name="mergeSubMeshes"/>
    /// everything becomes sub-mesh 0; otherwise every source sub-mesh becomes a sub-mesh of its own, in order.
    /// Normals are carried through the inverse transpose and mirrored placements keep their faces outward.
    /// Bounds are recalculated. A source may be this mesh itself.
    /// </summary>
    public void CombineMeshes(ReadOnlySpan<CombineInstance> instances, bool mergeSubMeshes = true)
    {
        int vertexTotal = 0, indexTotal = 0, subMeshTotal = 0;
        foreach (var instance in instances)
        {
            var source = instance.Mesh;
            if (!IsUsable(source, instance.SubMeshIndex))
            {
                continue;
            }

            vertexTotal += source!.VertexCount;
            if (instance.SubMeshIndex < 0)
            {
                indexTotal += source.IndexCount;
                subMeshTotal += source.SubMeshCount;
            }
            else
            {
                indexTotal += source.GetSubMesh(instance.SubMeshIndex).IndexCount;
                subMeshTotal++;
            }
        }

        var vertices = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var colors = new ColorRgba[vertexTotal];
        var indices = new int[indexTotal];
        var ranges = new SubMeshRange[mergeSubMeshes ? (indexTotal > 0 || vertexTotal > 0 ? 1 : 0) : subMeshTotal];
        int vertexAt = 0, indexAt = 0, rangeAt = 0;

        foreach (var instance in instances)
        {
            var source = instance.Mesh;
            if (!IsUsable(source, instance.SubMeshIndex))
            {
                continue;
            }

            var m = instance.Transform;
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            bool mirrored = m.GetDeterminant() < 0f;
            var sv = source!._vertices;
            for (int i = 0; i < sv.Length; i++)
            {
                vertices[vertexAt + i] = Vector3.Transform(sv[i], m);
                var n = Vector3.TransformNormal(source._normals[i], normalMatrix);
                float length = n.Length();
                normals[vertexAt + i] = length > 1e-12f ? n / length : n;
                colors[vertexAt + i] = source._colors[i];
            }

            int first = instance.SubMeshIndex < 0 ? 0 : instance.SubMeshIndex;
            int last = instance.SubMeshIndex < 0 ? source.SubMeshCount - 1 : instance.SubMeshIndex;
            for (int s = first; s <= last; s++)
            {
                var range = source._subMeshes[s];
                int start = indexAt;
                for (int t = range.IndexStart; t < range.IndexStart + range.IndexCount; t += 3)
                {
                    int a = source._indices[t], b = source._indices[t + 1], c = source._indices[t + 2];
                    indices[indexAt++] = vertexAt + a;
                    // A mirroring matrix turns clockwise into anticlockwise; swapping two corners turns it back.
                    indices[indexAt++] = vertexAt + (mirrored ? c : b);
                    indices[indexAt++] = vertexAt + (mirrored ? b : c);
                }

                if (!mergeSubMeshes)
                {
                    ranges[rangeAt++] = new SubMeshRange(start, indexAt - start);
                }
            }

            vertexAt += sv.Length;
        }

        if (mergeSubMeshes && ranges.Length == 1)
        {
            ranges[0] = new SubMeshRange(0, indexTotal);
        }

        _vertices = vertices;
        _normals = normals;
        _colors = colors;
        _indices = indices;
        _subMeshes = ranges;
        RecalculateBounds();
    }

    /// <summary>Replaces the whole content at once (used by the generators); the arrays are taken, not copied.</summary>
    internal void SetRaw(Vector3[] vertices, Vector3[] normals, ColorRgba[] colors, int[] indices)
    {
        _vertices = vertices;
        _normals = normals;
        _colors = colors;
        _indices = indices;
        _subMeshes = [new SubMeshRange(0, indices.Length)];
        RecalculateBounds();
    }

    private bool IsUsable(Mesh? source, int subMeshIndex)
    {
        if (source is null || !source.IsAlive || source.VertexCount == 0)
        {
            return false;
        }

        if (subMeshIndex >= source.SubMeshCount)
        {
            Log.Warning("Mesh {0}: combine skips sub-mesh {1} of {2}, which has {3}", Name, subMeshIndex, source.Name, source.SubMeshCount);
            return false;
        }

        return true;
    }

    private static bool IndicesFit(ReadOnlySpan<int> indices, int vertexCount)
    {
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertexCount)
            {
                return false;
            }
        }

        return true;
    }
}
