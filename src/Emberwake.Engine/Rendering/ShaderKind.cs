namespace Emberwake.Engine.Rendering;

/// <summary>How the renderer draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, flat shaded by the sun, the point lights and ambient, fogged; honours "Push" and "Color2".</summary>
    Lit = 0,

    /// <summary>Opaque, the colour as it is (still fogged).</summary>
    Unlit = 1,

    /// <summary>Alpha blended after the opaque pass, back to front, no depth writes.</summary>
    Transparent = 2,

    /// <summary>Added onto what is behind it (fire, sparks, glows), no depth writes.</summary>
    Additive = 3,

    /// <summary>The sky dome drawn behind everything: a horizon-to-zenith gradient times "_Tint", scaled by "_Exposure".</summary>
    Sky = 4,
}
