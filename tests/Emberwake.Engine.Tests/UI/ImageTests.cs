/*
 * Checks how an Image limits its fill amount and turns it into a rectangle or an angular sweep,
 * and how graphics combine colour, tint and canvas scale. The geometry tests build a canvas under
 * a TestHost, set the fill properties and read the computed shape without stepping a frame.
 * Rectangles are in the image's own space, with the origin at its centre and y pointing up.
 */
using System.Numerics;
using Emberwake.Engine.UI;
using Emberwake.Testing;
using static Emberwake.Engine.Tests.UI.UIRectTests;

namespace Emberwake.Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    /// <summary>
    /// The screen size is static and one test changes it, so it is put back after each test.
    /// </summary>
    public void Dispose() => Screen.SetSize(1280, 720);

    /// <summary>
    /// NaN needs a case of its own: Math.Clamp would return it unchanged, whereas the property has
    /// to give 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_zero_and_one(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The bar spans x -100 to 100 and y -20 to 20. A quarter is 50 wide or 10 high, so a right
    /// origin starts at 100 - 50 = 50 and a top origin at 20 - 10 = 10. Without a fill method the
    /// amount is ignored.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, -100f, -20f, 50f, 40f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 50f, -20f, 50f, 40f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Bottom, -100f, -20f, 200f, 10f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Top, -100f, 10f, 200f, 10f)]
    [InlineData(ImageFillMethod.None, ImageFillOrigin.Left, -100f, -20f, 200f, 40f)]
    public void Bar_fills_show_the_share_from_their_origin(ImageFillMethod method, ImageFillOrigin origin, float x, float y, float w, float h)
    {
        using var host = new TestHost();
        var canvas = UIBuild.Canvas("c", new Vector2(1280f, 720f));
        var bar = UIBuild.Image("bar", canvas, Vector2.Zero, new Vector2(200f, 40f));
        bar.FillMethod = method;
        bar.FillOrigin = origin;

        bar.FillAmount = 0.25f;

        AssertRect(new Rect(x, y, w, h), bar.GetFillRect());
    }

    /// <summary>
    /// Angles run counter-clockwise from the right side: 0 is right, 90 top and 270 bottom. A
    /// quarter of 360 is a 90 degree sweep, negative when clockwise.
    /// </summary>
    [Theory]
    [InlineData(ImageFillOrigin.Bottom, true, 270f, -90f)]
    [InlineData(ImageFillOrigin.Top, false, 90f, 90f)]
    [InlineData(ImageFillOrigin.Right, true, 0f, -90f)]
    public void Radial_fills_sweep_from_their_origin_side(ImageFillOrigin origin, bool clockwise, float start, float sweep)
    {
        using var host = new TestHost();
        var canvas = UIBuild.Canvas("c", new Vector2(1280f, 720f));
        var dial = UIBuild.Image("dial", canvas, Vector2.Zero, new Vector2(100f, 100f));
        dial.FillMethod = ImageFillMethod.Radial;
        dial.FillOrigin = origin;
        dial.FillClockwise = clockwise;
        dial.FillAmount = 0.25f;

        dial.GetRadialFill(out var centre, out float startDegrees, out float sweepDegrees);

        AssertClose(Vector2.Zero, centre);
        Assert.Equal(start, startDegrees);
        Assert.Equal(sweep, sweepDegrees);
    }

    [Fact]
    public void Graphics_draw_their_colour_times_the_tint_and_labels_scale_their_font()
    {
        using var host = new TestHost();
        // Twice the canvas's reference size, so the canvas scale is 2 and a 40 unit font measures
        // 80 pixels.
        Screen.SetSize(2560, 1440);
        var canvas = UIBuild.Canvas("c", new Vector2(1280f, 720f));
        var label = new SceneObject("label", canvas.Transform).AddComponent<TextLabel>();
        label.Color = new ColorRgba(1f, 0.5f, 0f, 1f);
        label.Tint = new ColorRgba(0.5f, 0.5f, 0.5f, 0.5f);
        label.FontSize = 40f;
        // Null is stored as an empty string.
        label.Text = null!;

        Assert.Equal(new ColorRgba(0.5f, 0.25f, 0f, 0.5f), label.DrawColor);
        Assert.Equal(80f, label.ScreenFontSize, 3);
        Assert.Equal(string.Empty, label.Text);
        Assert.False(label.RaycastTarget);
        // The object was created without a UIRect; adding the label brought one along.
        Assert.NotNull(label.SceneObject.GetComponent<UIRect>());
    }
}
