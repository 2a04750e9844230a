using System.Numerics;
using Emberwake.Engine;
using Raylib_cs;
using EngineMesh = Emberwake.Engine.Rendering.Mesh;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes, one <see cref="GpuMesh"/> per sub-mesh, uploaded on first use and
/// again whenever the mesh's <see cref="EngineMesh.Version"/> changes. A copy goes when its mesh is destroyed, or
/// when it has not been drawn for a while and the current level does not expect it (<see cref="Expect"/>): a
/// level's own meshes (its ground, merged remains, fragment cube) are seldom destroyed, and kept here they would
/// pile up level after level.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private static readonly GpuMesh[] None = [];

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    // Scratch for uploads: meshes appear mid-game (a burst's fragments), and their copies go to native memory.
    private readonly Dictionary<(int, int, int), Vector3> _weld = [];
    private Vector3[] _positions = new Vector3[1024];
    private Vector3[] _normals = new Vector3[1024];
    private Vector3[] _welded = new Vector3[1024];
    private Color[] _colors = new Color[1024];

    private int _generation;

    public int Count => _entries.Count;

    /// <summary>The frame the renderer is drawing, which marks the copies it asks for.</summary>
    public int Frame { get; set; }

    /// <summary>The uploaded sub-meshes of <paramref name="mesh"/> (empty for an empty mesh).</summary>
    public GpuMesh[] Get(EngineMesh mesh) => Find(mesh).SubMeshes;

    /// <summary>Starts a new set of expected meshes (a level load): the last set's are kept only while drawn.</summary>
    public void BeginExpected() => _generation++;

    /// <summary>Uploads <paramref name="mesh"/> now and keeps it while the current set lasts, drawn or not.</summary>
    public GpuMesh[] Expect(EngineMesh mesh)
    {
        var entry = Find(mesh);
        entry.Generation = _generation;
        return entry.SubMeshes;
    }

    /// <summary>
    /// Frees the copies of destroyed meshes, and of those neither drawn since <paramref name="usedSince"/> nor
    /// expected by the current set; cheap enough to run every few seconds.
    /// </summary>
    public void Sweep(int usedSince)
    {
        // Removing while walking is allowed for a dictionary, and a list of the dead grew mid-game.
        foreach (var (mesh, entry) in _entries)
        {
            if (!mesh.IsAlive || (entry.LastUsed < usedSince && entry.Generation != _generation))
            {
                Release(entry);
                _entries.Remove(mesh);
            }
        }
    }

    private Entry Find(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = Frame;
            return entry;
        }

        if (entry is not null)
        {
            Release(entry);
        }

        entry = new Entry(mesh.Version, Upload(mesh)) { LastUsed = Frame, Generation = entry?.Generation ?? -1 };
        _entries[mesh] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry);
        }

        _entries.Clear();
    }

    private GpuMesh[] Upload(EngineMesh mesh)
    {
        if (mesh.SubMeshCount == 0 || mesh.VertexCount == 0)
        {
            return None;
        }

        var result = new GpuMesh[mesh.SubMeshCount];
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (var s = 0; s < result.Length; s++)
        {
            var triangles = mesh.GetTriangles(s);
            Reserve(triangles.Length);
            var p = _positions.AsSpan(0, triangles.Length);
            var n = _normals.AsSpan(0, triangles.Length);
            var c = _colors.AsSpan(0, triangles.Length);
            var w = _welded.AsSpan(0, triangles.Length);
            for (var i = 0; i < triangles.Length; i++)
            {
                var v = triangles[i];
                p[i] = vertices[v];
                n[i] = normals[v];
                c[i] = ToColor(colors[v]);
            }

            GpuMesh.WeldNormals(p, n, w, _weld);
            result[s] = GpuMesh.Upload(p, n, w, c, []);
        }

        return result;
    }

    private void Reserve(int count)
    {
        if (count > _positions.Length)
        {
            var size = Math.Max(count, _positions.Length * 2);
            _positions = new Vector3[size];
            _normals = new Vector3[size];
            _welded = new Vector3[size];
            _colors = new Color[size];
        }
    }

    public static Color ToColor(ColorRgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Release(Entry entry)
    {
        foreach (var gpu in entry.SubMeshes)
        {
            gpu.Dispose();
        }
    }

    private sealed class Entry(int version, GpuMesh[] subMeshes)
    {
        public int Version { get; } = version;

        public GpuMesh[] SubMeshes { get; } = subMeshes;

        public int LastUsed { get; set; }

        public int Generation { get; set; }
    }
}
