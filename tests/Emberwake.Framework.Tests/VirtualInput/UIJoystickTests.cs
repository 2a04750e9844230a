/*
 * Checks how a joystick display and a gesture detector cooperate through one shared data asset.
 * The display supplies the rest position and the detector writes the deflection, which the display
 * then draws. A second test covers the change the detector makes to its own area's pivot.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.VirtualInput;

namespace Emberwake.Framework.Tests.VirtualInput;

public sealed class UIJoystickTests : IDisposable
{
    private readonly StickRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Call this before Build: the parent area is still inactive, so the display goes live together
    /// with the detector.
    /// </summary>
    private UIJoystick Display(bool autoHide)
    {
        var so = new SceneObject("Display", _rig.Area.Transform);
        so.SetActive(false);
        var rect = so.AddComponent<UIRect>();
        rect.AnchoredPosition = new Vector2(-150f, -120f);
        var display = so.AddComponent<UIJoystick>();
        display.joystickData = _rig.Data;
        display.background = new SceneObject("Base", so.Transform).AddComponent<UIRect>();
        display.handle = new SceneObject("Knob", so.Transform).AddComponent<UIRect>();
        display.autoHide = autoHide;
        so.SetActive(true);
        return display;
    }

    [Fact]
    public void The_display_gives_the_stick_its_rest_position_and_draws_the_deflection()
    {
        var display = Display(autoHide: true);
        _rig.Build<TwoAxisGestureDetection>(30f, d => d.floating = true);
        // Build authors a centre of zero, so this value can only have come from the display's own
        // anchored position.
        Assert.Equal(new Vector2(-150f, -120f), _rig.Record.positionInRect);
        Assert.False(display.handle!.SceneObject.ActiveSelf);

        // This is about 333 units from the rest position, well outside the radius, so the floating
        // centre jumps to the press. The move of 50 units then gives a deflection of 0.5.
        _rig.Press(new Vector2(100f, 100f));
        _rig.MoveTo(new Vector2(150f, 100f));

        var own = display.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(100f, 100f), own.AnchoredPosition);
        // The base spans the full circle, twice the radius of 100.
        Assert.Equal(new Vector2(200f, 200f), display.background!.SizeDelta);
        Assert.Equal(30f, display.background.Rotation);
        Assert.Equal(new Vector2(150f, 150f), display.handle.SizeDelta);
        Assert.True(Vector2.Distance(new Vector2(50f, 0f), display.handle.LocalPosition) < 1e-3f);
        Assert.True(display.handle.SceneObject.ActiveSelf && display.background.SceneObject.ActiveSelf);

        _rig.Release();
        Assert.False(display.background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_detector_centres_its_areas_pivot_without_moving_the_area()
    {
        var so = new SceneObject("Lower area", _rig.Canvas.Transform);
        so.SetActive(false);
        var rect = so.AddComponent<UIRect>();
        rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(1000f, 600f);
        var before = rect.ScreenRect;
        so.AddComponent<TwoAxisGestureDetection>().joystickData = _rig.Data;
        so.SetActive(true);

        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);
        // Moving the pivot from the bottom edge to the middle of a 600-high area would shift it by
        // 300 units unless its position were adjusted to match.
        Assert.Equal(before, rect.ScreenRect);
    }
}
