using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>The six planes of a view volume, to skip objects the camera cannot see. Reused frame to frame.</summary>
public sealed class Frustum
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>
    /// Takes the planes of a row-vector view-projection (clip = p * M): each is the fourth column plus or minus
    /// another. The -w..w near plane also holds for 0..w depth ranges, just less tightly.
    /// </summary>
    public void Set(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one plane (boxes near a corner may pass).</summary>
    public bool Intersects(Bounds bounds) => Intersects(bounds.Center, bounds.Extents);

    /// <summary>False only when the box lies wholly outside one plane (boxes near a corner may pass).</summary>
    public bool Intersects(Vector3 center, Vector3 extents)
    {
        for (var i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, center) + p.W + Vector3.Dot(Vector3.Abs(n), extents) < 0f)
            {
                return false;
            }
        }

        return true;
    }
}
