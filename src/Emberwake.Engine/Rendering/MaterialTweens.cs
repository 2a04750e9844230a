using Emberwake.Engine.Tweening;

namespace Emberwake.Engine.Rendering;

/// <summary>Tween shortcuts for material properties (the sky's "_Tint" and "_Exposure", the shape-shift's "Push").</summary>
public static class MaterialTweens
{
    /// <summary>Animates a colour property from its current value (white when unset) to <paramref name="end"/>.</summary>
    public static Tween TweenColor(this Material material, string property, ColorRgba end, float duration)
    {
        int id = Material.PropertyToId(property);
        return Tween.To(() => material.GetColor(id), v => material.SetColor(id, v), end, duration);
    }

    /// <summary>Animates a float property from its current value (0 when unset) to <paramref name="end"/>.</summary>
    public static Tween TweenFloat(this Material material, string property, float end, float duration)
    {
        int id = Material.PropertyToId(property);
        return Tween.To(() => material.GetFloat(id), v => material.SetFloat(id, v), end, duration);
    }
}
