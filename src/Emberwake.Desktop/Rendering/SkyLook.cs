using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>The sky dome's gradient and its tint and exposure.</summary>
public struct SkyLook
{
    public Vector3 Zenith;
    public Vector3 Horizon;
    public Vector3 Tint;
    public float Exposure;

    public static SkyLook Default => new()
    {
        Zenith = new Vector3(0.435f, 0.718f, 1f),
        Horizon = new Vector3(1f, 0.89f, 0.64f),
        Tint = Vector3.One,
        Exposure = 1f,
    };
}
