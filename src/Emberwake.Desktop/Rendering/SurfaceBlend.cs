namespace Emberwake.Desktop.Rendering;

/// <summary>How blended surfaces combine with what is behind them.</summary>
public enum SurfaceBlend
{
    Opaque,
    Alpha,
    Additive,
}
