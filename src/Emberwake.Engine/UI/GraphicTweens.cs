using Emberwake.Engine.Tweening;

namespace Emberwake.Engine.UI;

/// <summary>Tween shortcuts for UI graphics; each tween dies quietly with the graphic.</summary>
public static class GraphicTweens
{
    // Kept in fields and made together (see Prepare): a lambda's cached delegate is made at its first use.
    private static readonly Func<Image, int, float> s_getFill = static (i, _) => i.FillAmount;
    private static readonly Action<Image, int, float> s_setFill = static (i, _, v) => i.FillAmount = v;
    private static readonly Func<UIGraphic, int, ColorRgba> s_getColor = static (g, _) => g.Color;
    private static readonly Action<UIGraphic, int, ColorRgba> s_setColor = static (g, _, v) => g.Color = v;
    private static readonly Func<UIGraphic, int, float> s_getAlpha = static (g, _) => g.Color.A;
    private static readonly Action<UIGraphic, int, float> s_setAlpha = static (g, _, v) => g.Color = g.Color.WithAlpha(v);

    /// <summary>Animates <see cref="Image.FillAmount"/> from where it is to <paramref name="end"/> (clamped to 0..1).</summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration)
        => Tween.To(image, 0, s_getFill, s_setFill, Math.Clamp(end, 0f, 1f), duration).SetLink(image);

    public static Tween TweenColor(this UIGraphic graphic, ColorRgba end, float duration)
        => Tween.To(graphic, 0, s_getColor, s_setColor, end, duration).SetLink(graphic);

    /// <summary>Animates only the alpha of <see cref="UIGraphic.Color"/>.</summary>
    public static Tween TweenAlpha(this UIGraphic graphic, float end, float duration)
        => Tween.To(graphic, 0, s_getAlpha, s_setAlpha, end, duration).SetLink(graphic);

    /// <summary>Makes the shortcuts' accessors now (the tween system does, with the engine).</summary>
    internal static void Prepare() => GC.KeepAlive(s_getFill);
}
