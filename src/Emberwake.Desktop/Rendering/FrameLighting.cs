using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>The light, fog and camera that every lit draw of a frame shares.</summary>
public sealed class FrameLighting
{
    public const int MaxPointLights = 4;

    /// <summary>Direction the sunlight travels (unit).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Vector3 SunColor = new(0.9f, 0.83f, 0.7f);
    public Vector3 Ambient = new(0.36f, 0.39f, 0.46f);
    public Vector3 CameraPosition;
    public bool FogEnabled = true;
    public Vector3 FogColor = new(1f, 0.89f, 0.64f);
    public float FogStart = 40f;
    public float FogEnd = 160f;

    /// <summary>Position (xyz) and range (w) of the point lights in use.</summary>
    public readonly Vector4[] PointPositionRange = new Vector4[MaxPointLights];

    /// <summary>Colour times intensity of the point lights in use.</summary>
    public readonly Vector4[] PointColor = new Vector4[MaxPointLights];

    public int PointLightCount;

    public void AddPointLight(Vector3 position, float range, Vector3 colorTimesIntensity)
    {
        if (PointLightCount >= MaxPointLights || range <= 0f)
        {
            return;
        }

        PointPositionRange[PointLightCount] = new Vector4(position, range);
        PointColor[PointLightCount] = new Vector4(colorTimesIntensity, 1f);
        PointLightCount++;
    }
}
