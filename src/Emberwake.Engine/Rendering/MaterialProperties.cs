namespace Emberwake.Engine.Rendering;

/// <summary>Names of the material properties the renderer reads; any other name is stored and ignored.</summary>
public static class MaterialProperties
{
    /// <summary>Alias of <see cref="Material.Color"/>.</summary>
    public const string MainColor = "_Color";

    /// <summary>Colour the shape-shift blends towards as <see cref="Push"/> goes to 1 (Lit, Unlit).</summary>
    public const string Color2 = "Color2";

    /// <summary>Shape-shift amount 0..1: vertices move out along their normals and the colour blends to <see cref="Color2"/>.</summary>
    public const string Push = "Push";

    /// <summary>Sky tint multiplied over the gradient (Sky).</summary>
    public const string Tint = "_Tint";

    /// <summary>Sky brightness scale (Sky).</summary>
    public const string Exposure = "_Exposure";

    /// <summary>Sky colour straight up (Sky).</summary>
    public const string ZenithColor = "_ZenithColor";

    /// <summary>Sky colour at the horizon (Sky); fog usually matches it.</summary>
    public const string HorizonColor = "_HorizonColor";

    /// <summary>Extra brightness multiplier (Additive, Unlit), 1 by default.</summary>
    public const string Intensity = "_Intensity";
}
