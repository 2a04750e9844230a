using System.Numerics;

namespace Emberwake.Engine.Cameras;

/// <summary>
/// Projection maths for a perspective camera in the engine's world space (y up, +z forward, +x right) with
/// row-vector matrices (<c>Vector3.Transform(p, m)</c>). Screen space is pixels, origin bottom-left, y up.
/// </summary>
public static class CameraMath
{
    /// <summary>World-to-camera matrix of a camera placed at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>
    /// Camera-to-clip matrix: camera space x right, y up, z forward; after the divide by w, x and y are in
    /// [-1, 1] (y up) and z runs from -1 at the near plane to 1 at the far plane.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var yScale = 1f / MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        var xScale = yScale / aspect;
        var range = far - near;
        return new Matrix4x4(
            xScale, 0f, 0f, 0f,
            0f, yScale, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>
    /// Screen position of a world point: x and y in pixels, z the distance in front of the camera along its
    /// forward axis (negative behind it).
    /// </summary>
    public static Vector3 WorldToScreen(
        Vector3 worldPoint, Vector3 position, Quaternion rotation, float verticalFovDegrees, float width, float height)
    {
        var local = Vector3.Transform(worldPoint - position, Quaternion.Conjugate(rotation));
        var tanHalf = MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        var aspect = width / height;

        // A point on the camera plane has no projection; keep it finite rather than dividing by zero.
        var depth = MathF.Abs(local.Z) < 1e-6f ? (local.Z < 0f ? -1e-6f : 1e-6f) : local.Z;
        var ndcX = local.X / (depth * tanHalf * aspect);
        var ndcY = local.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, local.Z);
    }

    /// <summary>Unit direction, in world space, from the camera through a screen pixel.</summary>
    public static Vector3 ScreenDirection(
        Vector2 screenPoint, Quaternion rotation, float verticalFovDegrees, float width, float height)
    {
        var tanHalf = MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        var aspect = width / height;
        var ndcX = screenPoint.X / width * 2f - 1f;
        var ndcY = screenPoint.Y / height * 2f - 1f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        return Vector3.Normalize(Vector3.Transform(local, rotation));
    }
}
