/*
 * Checks how UIRect turns anchors, pivot, offset, scale and rotation into screen rectangles, and
 * how screen points map back. Each test creates a TestHost, sets the screen size, builds a small
 * hierarchy through UIBuild and compares results in pixels, with y pointing up from the
 * bottom-left corner. Several tests read a rectangle, change something above it and read again, so
 * a stale cached layout would fail them.
 */
using System.Numerics;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.UI;

public sealed class UIRectTests : IDisposable
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    // The screen size is process-wide; leave it as the next test expects it.
    public void Dispose() => Screen.SetSize(1280, 720);

    /// <summary>
    /// Rows hold the window size, the scale, then the expected bar, button and icon centre in
    /// pixels. In portrait the canvas is 1080 / 1.5 = 720 units wide, so the bar is (720 - 40) *
    /// 1.5 = 1020 pixels wide and 80 * 1.5 = 120 high. Its top sits 20 * 1.5 = 30 below 1920, which
    /// puts its lower edge at 1770.
    /// </summary>
    public static TheoryData<int, int, float, Rect, Rect, Vector2> Windows => new()
    {
        // Portrait: sqrt((1080/1280) * (1920/720)) = 1.5 pixels per unit.
        { 1080, 1920, 1.5f, new Rect(30f, 1770f, 1020f, 120f), new Rect(750f, 30f, 300f, 150f), new Vector2(900f, 105f) },
        // Landscape at twice the reference size.
        { 2560, 1440, 2f, new Rect(40f, 1240f, 2480f, 160f), new Rect(2120f, 40f, 400f, 200f), new Vector2(2320f, 140f) },
        { 1280, 720, 1f, new Rect(20f, 620f, 1240f, 80f), new Rect(1060f, 20f, 200f, 100f), new Vector2(1160f, 70f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchored_layout_scales_with_the_window_in_portrait_and_landscape(
        int width, int height, float scale, Rect topBar, Rect cornerButton, Vector2 iconCentre)
    {
        using var host = new TestHost();
        Screen.SetSize(1280, 720);
        var canvas = UIBuild.Canvas("hud", new Vector2(1280f, 720f));
        var bar = UIBuild.Rect("bar", canvas, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(-40f, 80f));
        var button = UIBuild.Rect("button", canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(200f, 100f));
        var icon = UIBuild.Rect("icon", button, Half, Half, Half, Vector2.Zero, new Vector2(50f, 50f));
        _ = icon.ScreenRect; // cache the first layout, so the resize below must invalidate it

        Screen.SetSize(width, height);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertRect(new Rect(0f, 0f, width, height), canvas.Rect.ScreenRect);
        AssertRect(topBar, bar.ScreenRect);
        AssertRect(cornerButton, button.ScreenRect);
        AssertClose(iconCentre, icon.ScreenCenter);
        Assert.Equal(50f * scale, icon.ScreenRect.Width, 3);
        Assert.Equal(scale, icon.ScreenScale.X, 4);
    }

    /// <summary>
    /// The blend is geometric: a match of 0.5 gives sqrt(2 * 3) = 2.449490, where a plain average
    /// would give 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 2.449490f)]
    public void Scale_factor_blends_width_and_height_ratios(float match, float expected)
    {
        // A window twice as wide and three times as tall as the reference.
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(2560f, 2160f), new Vector2(1280f, 720f), match), 4);
    }

    [Fact]
    public void Changes_to_a_parent_reach_its_children_and_reparenting_is_followed()
    {
        using var host = new TestHost();
        Screen.SetSize(1000, 1000);
        var canvas = UIBuild.Canvas("c", new Vector2(1000f, 1000f));
        var panel = UIBuild.Rect("panel", canvas, Half, Half, Half, Vector2.Zero, new Vector2(200f, 200f));
        var child = UIBuild.Rect("child", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        // The panel covers 400 to 600 on both axes, and the child is pinned to its bottom-left
        // corner.
        AssertClose(new Vector2(400f, 400f), child.ScreenRect.Min);

        panel.AnchoredPosition = new Vector2(100f, 0f);
        AssertClose(new Vector2(500f, 400f), child.ScreenRect.Min);

        // Scaling works about the panel's pivot, now at (600, 500). The half size grows from 100
        // to 200 pixels, so the corner moves to (400, 300) and the child doubles in width.
        panel.Scale = new Vector2(2f, 2f);
        AssertClose(new Vector2(400f, 300f), child.ScreenRect.Min);
        Assert.Equal(20f, child.ScreenRect.Width, 3);

        // The child keeps its anchors and offset, not its place on screen, so it lands in the
        // canvas corner and loses the panel's scale.
        child.Transform.SetParent(canvas.Transform);
        AssertClose(Vector2.Zero, child.ScreenRect.Min);
        Assert.Equal(10f, child.ScreenRect.Width, 3);
    }

    [Fact]
    public void Rotation_turns_the_rectangle_and_its_children_about_the_pivot()
    {
        using var host = new TestHost();
        Screen.SetSize(1000, 1000);
        var canvas = UIBuild.Canvas("c", new Vector2(1000f, 1000f));
        var dial = UIBuild.Rect("dial", canvas, Half, Half, Half, Vector2.Zero, new Vector2(200f, 40f));
        var tip = UIBuild.Rect("tip", dial, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Half, Vector2.Zero, new Vector2(10f, 10f));

        // The turn is counter-clockwise: the tip's offset of (100, 0) from the pivot becomes (0,
        // 100).
        dial.Rotation = 90f;

        // ScreenRect is the upright box around the turned shape, so the 200 by 40 dial now
        // measures 40 by 200.
        AssertRect(new Rect(480f, 400f, 40f, 200f), dial.ScreenRect);
        AssertClose(new Vector2(500f, 600f), tip.ScreenCenter);
        Assert.Equal(90f, tip.ScreenRotation, 3);
        // Before the turn these two answers would have been the other way round, so the hit test
        // has to follow the rotation.
        Assert.True(dial.ContainsScreenPoint(new Vector2(500f, 590f)));
        Assert.False(dial.ContainsScreenPoint(new Vector2(590f, 500f)));
    }

    [Fact]
    public void Screen_points_convert_to_local_points_about_the_centre()
    {
        using var host = new TestHost();
        Screen.SetSize(2000, 1000);
        var canvas = UIBuild.Canvas("c", new Vector2(1000f, 500f));
        // Pivot at the bottom-left corner: the local point is still measured from the centre.
        var area = UIBuild.Rect("area", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 200f));

        // The scale is 2, so the area spans pixels (200, 200) to (800, 600) and its centre is
        // (500, 400).
        Assert.True(UIRect.ScreenPointToLocalPoint(area, new Vector2(500f, 400f), out var centre));
        AssertClose(Vector2.Zero, centre);
        // The result is in canvas units, not pixels: (300, -200) from the centre, divided by 2.
        // The point need not lie within the area for the call to succeed.
        Assert.True(UIRect.ScreenPointToLocalPoint(area, new Vector2(800f, 200f), out var outside));
        AssertClose(new Vector2(150f, -100f), outside);

        area.Rotation = 90f;
        // The matrix takes points measured from the pivot, so (150, 100) is the centre of the 300
        // by 200 area. After the quarter turn, 20 pixels to the right on screen is 10 units along
        // local negative y.
        Assert.True(UIRect.ScreenPointToLocalPoint(area, Vector2.Transform(new Vector2(150f, 100f), area.LocalToScreenMatrix) + new Vector2(20f, 0f), out var turned));
        AssertClose(new Vector2(0f, -10f), turned);

        // A zero scale cannot be inverted, so the conversion reports false and yields a zero
        // point.
        area.Scale = Vector2.Zero;
        Assert.False(UIRect.ScreenPointToLocalPoint(area, new Vector2(500f, 400f), out var none));
        Assert.Equal(Vector2.Zero, none);
        Assert.False(UIRect.ScreenPointToLocalPoint(null, Vector2.One, out _));
    }

    [Fact]
    public void Local_position_moves_the_pivot_and_a_rect_without_a_canvas_lays_out_in_the_screen()
    {
        using var host = new TestHost();
        Screen.SetSize(800, 600);
        var loose = new SceneObject("loose").AddComponent<UIRect>();
        loose.Stretch();
        // Stretched over 800 by 600, a delta of -100 takes 50 off each side.
        loose.SizeDelta = new Vector2(-100f, -100f);
        AssertRect(new Rect(50f, 50f, 700f, 500f), loose.ScreenRect);

        var knob = UIBuild.Rect("knob", loose, Vector2.One, Vector2.One, Half, Vector2.Zero, new Vector2(20f, 20f));
        // The knob's anchor is the parent's top-right corner, (350, 250) from its centre.
        AssertClose(new Vector2(350f, 250f), knob.LocalPosition);

        knob.LocalPosition = new Vector2(-10f, 5f);

        // Setting LocalPosition rewrites the anchored offset and leaves the anchors alone: (-10,
        // 5) - (350, 250) = (-360, -245).
        AssertClose(new Vector2(-360f, -245f), knob.AnchoredPosition);
        AssertClose(new Vector2(390f, 305f), knob.ScreenCenter);
    }

    [Fact]
    public void A_cloned_panel_lays_out_under_its_new_parent_and_moves_on_its_own()
    {
        using var host = new TestHost();
        Screen.SetSize(1000, 1000);
        var canvas = UIBuild.Canvas("c", new Vector2(1000f, 1000f));
        var panel = UIBuild.Rect("panel", canvas, Half, Half, Half, new Vector2(-200f, 0f), new Vector2(100f, 100f));
        var badge = UIBuild.Rect("badge", panel, Vector2.One, Vector2.One, Half, Vector2.Zero, new Vector2(10f, 10f));
        // The panel's centre is at (300, 500), and the badge sits on its top-right corner, 50
        // further each way.
        AssertClose(new Vector2(350f, 550f), badge.ScreenCenter);

        var copy = SceneObject.Instantiate(panel.SceneObject, canvas.Transform).GetComponent<UIRect>()!;
        copy.AnchoredPosition = new Vector2(200f, 0f);
        var copyBadge = copy.Transform.GetChild(0).SceneObject.GetComponent<UIRect>()!;

        AssertClose(new Vector2(750f, 550f), copyBadge.ScreenCenter);
        AssertClose(new Vector2(350f, 550f), badge.ScreenCenter);
        // The cloned badge must resolve its parent within the copy; a link kept to the source
        // panel would leave it at (350, 550).
        Assert.Same(copy, copyBadge.ParentRect);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        AssertClose(expected.Min, actual.Min);
        AssertClose(expected.Size, actual.Size);
    }

    /// <summary>
    /// Compares by distance because scaling and rotation leave small float errors; the default
    /// allows a hundredth of a unit.
    /// </summary>
    internal static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
