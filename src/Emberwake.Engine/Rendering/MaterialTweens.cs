using Emberwake.Engine.Tweening;

namespace Emberwake.Engine.Rendering;

/// <summary>Tween shortcuts for material properties (the sky's "_Tint" and "_Exposure", the shape-shift's "Push").</summary>
public static class MaterialTweens
{
    // Kept in fields and made together (see Prepare): a lambda's cached delegate is made at its first use.
    private static readonly Func<Material, int, ColorRgba> s_getColor = static (m, key) => m.GetColor(key);
    private static readonly Action<Material, int, ColorRgba> s_setColor = static (m, key, v) => m.SetColor(key, v);
    private static readonly Func<Material, int, float> s_getFloat = static (m, key) => m.GetFloat(key);
    private static readonly Action<Material, int, float> s_setFloat = static (m, key, v) => m.SetFloat(key, v);

    /// <summary>Animates a colour property from its current value (white when unset) to <paramref name="end"/>.</summary>
    public static Tween TweenColor(this Material material, string property, ColorRgba end, float duration)
    {
        int id = Material.PropertyToId(property);
        return Tween.To(material, id, s_getColor, s_setColor, end, duration);
    }

    /// <summary>Animates a float property from its current value (0 when unset) to <paramref name="end"/>.</summary>
    public static Tween TweenFloat(this Material material, string property, float end, float duration)
    {
        int id = Material.PropertyToId(property);
        return Tween.To(material, id, s_getFloat, s_setFloat, end, duration);
    }

    /// <summary>Makes the shortcuts' accessors now (the tween system does, with the engine).</summary>
    internal static void Prepare() => GC.KeepAlive(s_getColor);
}
