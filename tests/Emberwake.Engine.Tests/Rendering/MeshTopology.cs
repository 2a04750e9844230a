using System.Numerics;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Tests.Rendering;

/// <summary>Geometry checks shared by the mesh tests; flat-shaded meshes are welded by position first.</summary>
internal static class MeshTopology
{
    /// <summary>
    /// Directed edges that are not matched by the same edge running the other way. Empty means the surface
    /// is closed and consistently wound.
    /// </summary>
    public static List<string> UnmatchedEdges(Mesh mesh)
    {
        var ids = WeldedIds(mesh);
        var directed = new Dictionary<(int, int), int>();
        var tris = mesh.Triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var key = (ids[tris[t + e]], ids[tris[t + (e + 1) % 3]]);
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        }

        var bad = new List<string>();
        foreach (var (edge, count) in directed)
        {
            if (count != 1 || directed.GetValueOrDefault((edge.Item2, edge.Item1)) != 1)
            {
                bad.Add($"{edge} x{count}");
            }
        }

        return bad;
    }

    public static Vector3 FaceNormal(Mesh mesh, int triangle)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var a = v[t[triangle * 3]];
        return Vector3.Normalize(Vector3.Cross(v[t[triangle * 3 + 1]] - a, v[t[triangle * 3 + 2]] - a));
    }

    public static Vector3 Centroid(Mesh mesh, int triangle)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        return (v[t[triangle * 3]] + v[t[triangle * 3 + 1]] + v[t[triangle * 3 + 2]]) / 3f;
    }

    /// <summary>Index of the first triangle whose face or stored normals do not point away from <paramref name="centre"/>, or -1.</summary>
    public static int FirstInwardTriangle(Mesh mesh, Vector3 centre)
    {
        var normals = mesh.Normals;
        var tris = mesh.Triangles;
        for (int i = 0; i < mesh.TriangleCount; i++)
        {
            var face = FaceNormal(mesh, i);
            if (Vector3.Dot(face, Centroid(mesh, i) - centre) <= 0f)
            {
                return i;
            }

            for (int c = 0; c < 3; c++)
            {
                if (Vector3.Dot(normals[tris[i * 3 + c]], face) < 0.999f)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    private static int[] WeldedIds(Mesh mesh)
    {
        var byPosition = new Dictionary<(long, long, long), int>();
        var ids = new int[mesh.VertexCount];
        var v = mesh.Vertices;
        for (int i = 0; i < ids.Length; i++)
        {
            var key = ((long)MathF.Round(v[i].X * 1e4f), (long)MathF.Round(v[i].Y * 1e4f), (long)MathF.Round(v[i].Z * 1e4f));
            if (!byPosition.TryGetValue(key, out int id))
            {
                id = byPosition.Count;
                byPosition.Add(key, id);
            }

            ids[i] = id;
        }

        return ids;
    }
}
