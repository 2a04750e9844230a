using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Game.Utils;

public static class VectorExtensions
{
    /// <summary>Turns about +y by <paramref name="angle"/> degrees: (0,0,1) by 90 gives (1,0,0).</summary>
    public static Vector3 RotateAroundY(this Vector3 v, float angle)
    {
        var a = angle * MathEx.Deg2Rad;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3((v.X * cos) + (v.Z * sin), v.Y, (-v.X * sin) + (v.Z * cos));
    }

    /// <summary>Turns about +z by <paramref name="angle"/> degrees: (1,0,0) by 90 gives (0,1,0).</summary>
    public static Vector3 RotateAroundZ(this Vector3 v, float angle)
    {
        var a = angle * MathEx.Deg2Rad;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos), v.Z);
    }

    /// <summary>Each component drawn between the two vectors' components, both ends included, in x, y, z order.</summary>
    public static Vector3 RandomTo(this Vector3 from, Vector3 to)
    {
        var x = GameRandom.Range(from.X, to.X);
        var y = GameRandom.Range(from.Y, to.Y);
        var z = GameRandom.Range(from.Z, to.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>A ground-plane vector from a 2D one: (x, 0, y), or (y, 0, x) when <paramref name="revertComponents"/> is true.</summary>
    public static Vector3 ToVector3_XZ(this Vector2 v, bool revertComponents = false) =>
        revertComponents ? new Vector3(v.Y, 0f, v.X) : new Vector3(v.X, 0f, v.Y);

    /// <summary>A world vector along the axes of <paramref name="rotation"/>, its length kept; zero stays zero.</summary>
    public static Vector3 AlongAxesOf(this Vector3 world, Quaternion rotation)
    {
        var length = world.Length();
        if (length == 0f)
        {
            return Vector3.Zero;
        }

        var local = Vector3.Transform(world, Quaternion.Inverse(rotation));
        return Vector3.Normalize(local) * length;
    }
}
