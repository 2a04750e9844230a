using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Tweening;

/// <summary>
/// Tween shortcuts for named material properties ("_Tint", "_Exposure", "Push"). The name is resolved to
/// its id once, so the steps do no string lookups. A property the material lacks starts from the
/// material's default (white, or 0).
/// </summary>
public static class MaterialTweens
{
    public static Tween TweenColor(this Material material, string property, ColorRgba end, float duration)
    {
        var id = Material.PropertyToId(property);
        return Tween.To(() => material.GetColor(id), v => material.SetColor(id, v), end, duration).SetLink(material);
    }

    public static Tween TweenFloat(this Material material, string property, float end, float duration)
    {
        var id = Material.PropertyToId(property);
        return Tween.To(() => material.GetFloat(id), v => material.SetFloat(id, v), end, duration).SetLink(material);
    }
}
