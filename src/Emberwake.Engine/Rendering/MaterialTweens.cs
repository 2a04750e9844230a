using Emberwake.Engine.Tweening;

namespace Emberwake.Engine.Rendering;

/// <summary>Tween shortcuts for material properties (the sky's "_Tint" and "_Exposure", the shape-shift's "Push").</summary>
public static class MaterialTweens
{
    /// <summary>Animates a colour property from its current value (white when unset) to <paramref name="end"/>.</summary>
    public static Tween TweenColor(this Material material, string property, ColorRgba end, float duration)
    {
        int id = Material.PropertyToId(property);
        return Tween.To(material, id, static (m, key) => m.GetColor(key), static (m, key, v) => m.SetColor(key, v), end, duration);
    }

    /// <summary>Animates a float property from its current value (0 when unset) to <paramref name="end"/>.</summary>
    public static Tween TweenFloat(this Material material, string property, float end, float duration)
    {
        int id = Material.PropertyToId(property);
        return Tween.To(material, id, static (m, key) => m.GetFloat(key), static (m, key, v) => m.SetFloat(key, v), end, duration);
    }
}
