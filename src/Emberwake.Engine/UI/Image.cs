using System.Numerics;

namespace Emberwake.Engine.UI;

/// <summary>
/// A coloured, optionally rounded rectangle (a circle when the radius reaches half the shorter side),
/// optionally showing only a part of itself set by <see cref="FillAmount"/>: a bar, or a pie for radial fills.
/// The pointer hits the whole rectangle whatever the fill.
/// </summary>
public sealed class Image : UIGraphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;

    /// <summary>Corner radius in canvas units (never negative).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsNaN(value) ? 0f : MathF.Max(value, 0f);
    }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>The shown share, 0..1; values outside are clamped and NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Left;

    /// <summary>Direction of radial fills (seen on screen).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// The shown part of the rectangle in local space for bar fills; the whole <see cref="UIRect.LocalRect"/>
    /// for <see cref="ImageFillMethod.None"/> and radial fills (which the renderer clips with
    /// <see cref="GetRadialFill"/>).
    /// </summary>
    public Rect GetFillRect()
    {
        var r = Rect.LocalRect;
        switch (FillMethod)
        {
            case ImageFillMethod.Horizontal:
                {
                    float w = r.Width * _fillAmount;
                    bool fromRight = FillOrigin is ImageFillOrigin.Right or ImageFillOrigin.Top;
                    return new Rect(fromRight ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
                }

            case ImageFillMethod.Vertical:
                {
                    float h = r.Height * _fillAmount;
                    bool fromTop = FillOrigin is ImageFillOrigin.Top or ImageFillOrigin.Right;
                    return new Rect(r.X, fromTop ? r.Y + r.Height - h : r.Y, r.Width, h);
                }

            default:
                return r;
        }
    }

    /// <summary>
    /// The pie of a radial fill in local space: it starts at <paramref name="startDegrees"/> (anticlockwise
    /// from local +x; the origin side's middle) and sweeps <paramref name="sweepDegrees"/> (negative =
    /// clockwise), 360 × <see cref="FillAmount"/> in size, about the rectangle's centre.
    /// </summary>
    public void GetRadialFill(out Vector2 center, out float startDegrees, out float sweepDegrees)
    {
        center = Rect.LocalRect.Center;
        startDegrees = FillOrigin switch
        {
            ImageFillOrigin.Right => 0f,
            ImageFillOrigin.Top => 90f,
            ImageFillOrigin.Left => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
    }
}
