namespace Emberwake.Engine;

/// <summary>A colour at a time (0..1) of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientColorKey(ColorRgba Color, float Time);
