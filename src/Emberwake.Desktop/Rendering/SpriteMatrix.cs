using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Instance matrices for the sprite shader, already in raylib's layout (column-vector, transposed from
/// System.Numerics). The bottom row, unused by an affine transform, carries the colour.
/// </summary>
public static class SpriteMatrix
{
    private static readonly Matrix4x4 LieFlat = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    /// <summary>A quad facing the camera: <paramref name="cameraRotation"/> turns its plane to face the viewer.</summary>
    public static Matrix4x4 Billboard(Vector3 position, float size, float rollRadians, Quaternion cameraRotation, Vector4 color)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(rollRadians) * Matrix4x4.CreateFromQuaternion(cameraRotation);
        m.Translation = position;
        return Pack(m, color);
    }

    /// <summary>A disc lying on the ground (the xz plane) at <paramref name="position"/>.</summary>
    public static Matrix4x4 Ground(Vector3 position, float width, float depth, float yawRadians, Vector4 color)
    {
        var m = LieFlat * Matrix4x4.CreateScale(width, 1f, depth) * Matrix4x4.CreateRotationY(yawRadians);
        m.Translation = position;
        return Pack(m, color);
    }

    private static Matrix4x4 Pack(Matrix4x4 m, Vector4 color)
    {
        m.M14 = color.X;
        m.M24 = color.Y;
        m.M34 = color.Z;
        m.M44 = color.W;
        return Matrix4x4.Transpose(m);
    }
}
