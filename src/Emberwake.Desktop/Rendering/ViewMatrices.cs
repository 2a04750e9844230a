using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Camera matrices from the engine's left-handed world (+x right, +y up, +z forward) to OpenGL clip space.
/// </summary>
/// <remarks>
/// OpenGL's eye space is right-handed and looks down -z, so the view mirrors z: +x stays on the right
/// of the picture. The picture is the one a left-handed camera would see, so the engine's front faces
/// stay clockwise on screen: OpenGL's anticlockwise convention is reversed by culling front faces
/// in the 3D pass (<see cref="ForwardRenderer.Begin3D"/>). Matrices are System.Numerics
/// row-vector matrices (<c>Vector4.Transform(p, view * projection)</c>).
/// </remarks>
public static class ViewMatrices
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var inverseRotation = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(inverseRotation) * MirrorZ;
    }

    /// <summary>An OpenGL perspective (depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, z depth -1..1).</summary>
    public static Vector3 ToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
