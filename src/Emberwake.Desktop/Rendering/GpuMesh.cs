using System.Numerics;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Geometry on the GPU as a raylib mesh of unindexed triangles. Unindexed because raylib's indices are
/// 16-bit and the renderer is flat shaded, so vertices are rarely shared anyway.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _disposed;

    /// <summary>Meshes wider than this (in x or z) are cut into <see cref="Sections"/>.</summary>
    public const float SectionedExtent = 48f;

    /// <summary>How far across (x and z) a section may reach.</summary>
    public const float SectionSize = 16f;

    private static readonly MeshSection[] NoSections = [];

    private GpuMesh(Mesh mesh, float extent, float largestEdge, MeshSection[] sections)
    {
        _mesh = mesh;
        Extent = extent;
        LargestEdge = largestEdge;
        Sections = sections;
    }

    public Mesh Mesh => _mesh;

    /// <summary>Freed (its engine mesh was destroyed or changed): batches of it are not drawn again.</summary>
    public bool IsDisposed => _disposed;

    public int VertexCount => _mesh.VertexCount;

    public uint VertexArray => _mesh.VaoId;

    /// <summary>
    /// For a large mesh (a level's ground strip), its triangles in runs that each lie within
    /// <see cref="SectionSize"/>, in vertex order; empty for other meshes. A draw can then take only the runs the
    /// camera sees, and light per pixel only those a point light reaches.
    /// </summary>
    public MeshSection[] Sections { get; }

    /// <summary>Largest local size across the bounds: the shape-shift pushes by a share of it.</summary>
    public float Extent { get; }

    /// <summary>The longest side of any of its triangles, in local units: how far a face's corners are apart.</summary>
    public float LargestEdge { get; }

    /// <summary>
    /// Averages the normals of vertices that share a position, so that pushing along them (the
    /// shape-shift) inflates a flat-shaded mesh without opening cracks between its faces.
    /// </summary>
    public static Vector3[] WeldNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        var welded = new Vector3[positions.Length];
        WeldNormals(positions, normals, welded, new Dictionary<(int, int, int), Vector3>(positions.Length));
        return welded;
    }

    /// <summary>As <see cref="WeldNormals(ReadOnlySpan{Vector3}, ReadOnlySpan{Vector3})"/>, into <paramref name="welded"/> with a reused table.</summary>
    public static void WeldNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector3> welded, Dictionary<(int, int, int), Vector3> sums)
    {
        sums.Clear();
        for (var i = 0; i < positions.Length; i++)
        {
            var key = Quantise(positions[i]);
            sums[key] = sums.GetValueOrDefault(key) + normals[i];
        }

        for (var i = 0; i < positions.Length; i++)
        {
            var sum = sums[Quantise(positions[i])];
            var length = sum.Length();
            welded[i] = length > 1e-6f ? sum / length : normals[i];
        }

        static (int, int, int) Quantise(Vector3 p) =>
            ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
    }

    /// <summary>
    /// Uploads triangles (three vertices each). <paramref name="pushDirections"/> (the shape-shift's
    /// directions, see <see cref="WeldNormals"/>) and <paramref name="texCoords"/> may be empty.
    /// </summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector3> pushDirections, ReadOnlySpan<Color> colors, ReadOnlySpan<Vector2> texCoords)
    {
        var count = positions.Length;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * sizeof(Vector3))),
            Normals = (float*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * sizeof(Vector3))),
            Colors = (byte*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * 4)),
        };
        positions.CopyTo(new Span<Vector3>(mesh.Vertices, count));
        normals.CopyTo(new Span<Vector3>(mesh.Normals, count));
        colors.CopyTo(new Span<Color>(mesh.Colors, count));
        if (pushDirections.Length == count && count > 0)
        {
            mesh.Tangents = (float*)Raylib.MemAlloc((uint)(count * sizeof(Vector4)));
            var tangents = new Span<Vector4>(mesh.Tangents, count);
            for (var i = 0; i < count; i++)
            {
                tangents[i] = new Vector4(pushDirections[i], 0f);
            }
        }

        if (texCoords.Length == count && count > 0)
        {
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * sizeof(Vector2)));
            texCoords.CopyTo(new Span<Vector2>(mesh.TexCoords, count));
        }

        var min = count > 0 ? positions[0] : Vector3.Zero;
        var max = min;
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = max - min;
        var sections = MathF.Max(size.X, size.Z) > SectionedExtent ? Cut(positions) : NoSections;
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, MathF.Max(size.X, MathF.Max(size.Y, size.Z)), LongestSide(positions), sections);
    }

    /// <summary>The longest side of the triangles (every three positions, in order).</summary>
    public static float LongestSide(ReadOnlySpan<Vector3> positions)
    {
        var longest = 0f;
        for (var i = 0; i + 2 < positions.Length; i += 3)
        {
            var a = positions[i];
            var b = positions[i + 1];
            var c = positions[i + 2];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }

        return MathF.Sqrt(longest);
    }

    /// <summary>Runs of whole triangles, each closed when the next triangle would take it past <see cref="SectionSize"/> across.</summary>
    public static MeshSection[] Cut(ReadOnlySpan<Vector3> positions)
    {
        var sections = new List<MeshSection>();
        var first = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var t = 0; t + 2 < positions.Length; t += 3)
        {
            var tMin = Vector3.Min(positions[t], Vector3.Min(positions[t + 1], positions[t + 2]));
            var tMax = Vector3.Max(positions[t], Vector3.Max(positions[t + 1], positions[t + 2]));
            var grown = Vector3.Max(max, tMax) - Vector3.Min(min, tMin);
            if (t > first && (grown.X > SectionSize || grown.Z > SectionSize))
            {
                sections.Add(new MeshSection(first, t - first, min, max));
                first = t;
                min = tMin;
                max = tMax;
                continue;
            }

            min = Vector3.Min(min, tMin);
            max = Vector3.Max(max, tMax);
        }

        var end = positions.Length - (positions.Length % 3);
        if (end > first)
        {
            sections.Add(new MeshSection(first, end - first, min, max));
        }

        return [.. sections];
    }

    /// <summary>A unit quad in the XY plane facing -z, with texture coordinates, for sprites.</summary>
    public static GpuMesh Quad()
    {
        Vector3[] p = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1)];
        var n = new Vector3[6];
        Array.Fill(n, -Vector3.UnitZ);
        var c = new Color[6];
        Array.Fill(c, Color.White);
        return Upload(p, n, [], c, uv);
    }

    /// <summary>A unit sphere seen from inside, for the sky.</summary>
    public static GpuMesh Dome(int rings = 12, int segments = 24)
    {
        var p = new List<Vector3>();
        for (var r = 0; r < rings; r++)
        {
            var a0 = MathF.PI * r / rings;
            var a1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var b0 = 2 * MathF.PI * s / segments;
                var b1 = 2 * MathF.PI * (s + 1) / segments;
                var v00 = Point(a0, b0);
                var v01 = Point(a0, b1);
                var v10 = Point(a1, b0);
                var v11 = Point(a1, b1);
                p.AddRange([v00, v10, v11, v00, v11, v01]);
            }
        }

        var positions = p.ToArray();
        var colors = new Color[positions.Length];
        Array.Fill(colors, Color.White);
        return Upload(positions, positions, [], colors, []);

        static Vector3 Point(float polar, float azimuth) =>
            new(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }
}
