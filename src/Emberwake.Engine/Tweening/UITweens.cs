using Emberwake.Engine.UI;

namespace Emberwake.Engine.Tweening;

/// <summary>Tween shortcuts for user-interface graphics; each tween dies quietly with its graphic.</summary>
public static class UITweens
{
    /// <summary>Animates the fill amount from the one shown now to <paramref name="end"/> (clamped to 0..1).</summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration)
        => Tween.FillAmount(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetLink(image);

    public static Tween TweenColor(this UIGraphic graphic, ColorRgba end, float duration)
        => Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetLink(graphic);
}
