using System.Numerics;

namespace Emberwake.Engine.Cameras;

/// <summary>
/// A perspective camera at its transform, looking along its forward axis (+z) with +y up. The renderer draws
/// <see cref="Main"/>'s view. Screen points are pixels with the origin at the bottom left and y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera when a scene has more than one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>
    /// The camera the game is seen through: the first enabled one tagged <see cref="MainCameraTag"/>, else the
    /// first enabled one; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var registry = CameraRegistry.Current;
            if (registry is null)
                return null;
            Camera? first = null;
            foreach (var camera in registry.Cameras)
            {
                if (!camera.IsActiveAndEnabled)
                    continue;
                if (camera.CompareTag(MainCameraTag))
                    return camera;
                first ??= camera;
            }

            return first;
        }
    }

    public static int PixelWidth => Screen.Width;

    public static int PixelHeight => Screen.Height;

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Aspect;

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Camera to clip space; after the divide, z is -1 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => CameraMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixel position of a world point; z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) =>
        CameraMath.WorldToScreen(worldPoint, Transform.Position, Transform.Rotation, FieldOfView, PixelWidth, PixelHeight);

    /// <summary>The ray from the camera through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var rotation = Transform.Rotation;
        var direction = CameraMath.ScreenDirection(screenPoint, rotation, FieldOfView, PixelWidth, PixelHeight);

        // Start on the near plane, as the renderer clips there.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var alongForward = Vector3.Dot(direction, forward);
        var origin = Transform.Position + direction * (alongForward > 1e-6f ? NearClipPlane / alongForward : 0f);
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>The world point at a pixel, <c>screenPoint.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var rotation = Transform.Rotation;
        var direction = CameraMath.ScreenDirection(new Vector2(screenPoint.X, screenPoint.Y), rotation, FieldOfView, PixelWidth, PixelHeight);
        var alongForward = Vector3.Dot(direction, Vector3.Transform(Vector3.UnitZ, rotation));
        return Transform.Position + direction * (screenPoint.Z / Math.Max(alongForward, 1e-6f));
    }

    protected internal override void OnEnable()
    {
        var registry = CameraRegistry.Current;
        if (registry is not null && !registry.Cameras.Contains(this))
            registry.Cameras.Add(this);
    }

    protected internal override void OnDisable() => CameraRegistry.Current?.Cameras.Remove(this);
}
