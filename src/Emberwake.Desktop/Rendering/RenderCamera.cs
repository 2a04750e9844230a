using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>The view to draw: where the camera is, where it looks (+z of its rotation) and how wide it sees.</summary>
public readonly record struct RenderCamera(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far)
{
    public static RenderCamera LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f)
    {
        var forward = Vector3.Normalize(target - position);
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        return new RenderCamera(position, rotation, fieldOfView, 0.3f, 1000f);
    }
}
