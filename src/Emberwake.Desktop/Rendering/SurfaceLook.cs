using System.Numerics;

namespace Emberwake.Desktop.Rendering;

/// <summary>The per-draw values of the lit shader, read from an engine material.</summary>
public struct SurfaceLook
{
    public Vector4 BaseColor;
    public Vector4 Color2;
    public float Push;
    public bool Unlit;
    public float Intensity;
    public bool DoubleSided;
    public SurfaceBlend Blend;

    public static SurfaceLook Lit(Vector4 color) => new() { BaseColor = color, Color2 = Vector4.One, Intensity = 1f };
}
