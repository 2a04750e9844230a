using Emberwake.Engine.Tweening;

namespace Emberwake.Engine.UI;

/// <summary>Tween shortcuts for UI graphics; each tween dies quietly with the graphic.</summary>
public static class GraphicTweens
{
    /// <summary>Animates <see cref="Image.FillAmount"/> from where it is to <paramref name="end"/> (clamped to 0..1).</summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration)
        => Tween.To(image, 0, static (i, _) => i.FillAmount, static (i, _, v) => i.FillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetLink(image);

    public static Tween TweenColor(this UIGraphic graphic, ColorRgba end, float duration)
        => Tween.To(graphic, 0, static (g, _) => g.Color, static (g, _, v) => g.Color = v, end, duration).SetLink(graphic);

    /// <summary>Animates only the alpha of <see cref="UIGraphic.Color"/>.</summary>
    public static Tween TweenAlpha(this UIGraphic graphic, float end, float duration)
        => Tween.To(graphic, 0, static (g, _) => g.Color.A, static (g, _, v) => g.Color = g.Color.WithAlpha(v), end, duration).SetLink(graphic);
}
