/*
 * Drives joystick gesture detectors with scripted pointer and key input and checks the record they
 * publish. Each test builds one detector on a fresh rig, and Build applies the settings before the
 * input area goes live. Press, MoveTo and Release each queue one event for the coming frame and
 * run it, so the record can be read straight afterwards. Points are local to the middle of the
 * area, and with the centre at zero a deflection is the point divided by the radius of 100.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Framework.VirtualInput;

namespace Emberwake.Framework.Tests.VirtualInput;

public sealed class GestureDetectionTests : IDisposable
{
    private const float R = StickRig.Radius;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the rig, its data asset and
    /// its screen setup are not carried from one case to the next.
    /// </summary>
    private readonly StickRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The tolerance absorbs float error and rounded expectations such as 0.70711 for the square
    /// root of one half.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With damping 0.75 a quarter of the remaining gap closes per frame: 0 to 0.25, then 0.25 +
    /// 0.75 × 0.25 = 0.4375. Damping of 1 freezes the stick, and 2.5 must act the same, not push it
    /// backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.75f, 0.25f, 0.4375f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2.5f, 0f, 0f)]
    public void Damping_closes_a_share_of_the_gap_each_frame(float damping, float afterOne, float afterTwo)
    {
        _rig.Build<TwoAxisGestureDetection>(author: d => d.damping = damping);

        _rig.Press(new Vector2(R, 0f));
        Near(new Vector2(afterOne, 0f), _rig.Record.joystick);
        Assert.True(_rig.Record.active);
        _rig.Host.Step();
        Near(new Vector2(afterTwo, 0f), _rig.Record.joystick);
    }

    /// <summary>
    /// An angle of 0 puts the line along x and allows only the side below it; -1 turns the lock
    /// off. The third row fixes the order of steps: (200, 200) is first clamped to the rim as
    /// (0.707, 0.707) and then loses its y, so x stays 0.707 and does not become 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, 0f, 0f)]         // up: across the line, flattened to nothing
    [InlineData(0f, 0f, -50f, 0f, -0.5f)]     // down: the allowed side
    [InlineData(0f, 200f, 200f, 0.70711f, 0f)] // up and right: only the +x part survives
    [InlineData(-1f, 0f, 50f, 0f, 0.5f)]      // no side lock
    [InlineData(-1f, 300f, 400f, 0.6f, 0.8f)] // clamped to the rim
    public void Two_axis_stick_holds_its_side_of_the_axis(float angle, float x, float y, float jx, float jy)
    {
        _rig.Build<TwoAxisGestureDetection>(angle);

        _rig.Press(Vector2.Zero);
        _rig.MoveTo(new Vector2(x, y));

        Near(new Vector2(jx, jy), _rig.Record.joystick);
    }

    [Fact]
    public void Single_axis_stick_moves_only_along_its_axis()
    {
        // At 90 degrees the axis is vertical, so a sideways drag projects to nothing however long
        // it is, while an upward one of two radii clamps to 1.
        _rig.Build<SingleAxisGestureDetection>(90f);

        _rig.Press(Vector2.Zero);
        _rig.MoveTo(new Vector2(2f * R, 0f));
        Near(Vector2.Zero, _rig.Record.joystick);

        _rig.MoveTo(new Vector2(0f, 2f * R));
        Near(new Vector2(0f, 1f), _rig.Record.joystick);
    }

    [Fact]
    public void Dynamic_stick_drags_its_centre_along_past_the_rim()
    {
        _rig.Build<TwoAxisGestureDetection>(author: d => d.dynamic = true);

        _rig.Press(Vector2.Zero);
        _rig.MoveTo(new Vector2(0f, 3f * R));

        // The pointer is 300 units up and the centre trails it by one radius, which leaves the
        // centre at 200 and the stick fully deflected.
        Near(new Vector2(0f, 2f * R), _rig.Record.positionInRect, 1e-3f);
        Near(new Vector2(0f, 1f), _rig.Record.joystick);
    }

    [Theory]
    [InlineData(50f, false)]  // inside the circle: the centre stays
    [InlineData(100f, true)]  // on the rim: moves
    [InlineData(250f, true)]  // outside: moves
    public void Floating_stick_moves_its_centre_to_a_press_outside_it(float x, bool moves)
    {
        _rig.Build<TwoAxisGestureDetection>(author: d => d.floating = true);

        _rig.Press(new Vector2(x, 0f));

        // A press that moves the centre leaves no deflection, because the centre lands under the
        // pointer. A press at 50 keeps the centre and reads as 0.5.
        Near(moves ? new Vector2(x, 0f) : Vector2.Zero, _rig.Record.positionInRect);
        Near(moves ? Vector2.Zero : new Vector2(x / R, 0f), _rig.Record.joystick);
    }

    [Fact]
    public void Relative_stick_adds_each_drag_and_clamps()
    {
        var stick = _rig.Build<TwoAxisGestureDetection>(author: d => d.useDelta = true);

        _rig.Press(new Vector2(200f, 0f));
        // In relative mode the press only sets the point that drags are measured from, so even a
        // press two radii out leaves the target at zero. The next move of 30 units then adds 0.3.
        Near(Vector2.Zero, stick.Target);
        _rig.MoveTo(new Vector2(230f, 0f));
        Near(new Vector2(0.3f, 0f), _rig.Record.joystick);
        _rig.MoveTo(new Vector2(230f, 40f));
        Near(new Vector2(0.3f, 0.4f), _rig.Record.joystick);
        _rig.MoveTo(new Vector2(230f, 400f));
        Near(Vector2.Normalize(new Vector2(0.3f, 4f)), _rig.Record.joystick); // (0.3, 0.4) + (0, 3.6)
    }

    [Fact]
    public void Release_keeps_the_target_unless_it_auto_resets()
    {
        _rig.Build<TwoAxisGestureDetection>();
        _rig.Press(new Vector2(50f, 0f));
        _rig.Release();
        Assert.False(_rig.Record.active);
        // Without autoReset, release clears only the active flag; the deflection of 0.5 stays in
        // the record.
        Near(new Vector2(0.5f, 0f), _rig.Record.joystick);
    }

    [Fact]
    public void Auto_reset_returns_the_stick_to_the_centre_on_release()
    {
        _rig.Build<SingleAxisGestureDetection>(0f, d => d.autoReset = true);
        _rig.Press(new Vector2(50f, 0f));
        Near(new Vector2(0.5f, 0f), _rig.Record.joystick);
        _rig.Release();
        Assert.False(_rig.Record.active);
        Near(Vector2.Zero, _rig.Record.joystick);
    }

    [Fact]
    public void A_still_stick_notifies_nobody()
    {
        _rig.Build<TwoAxisGestureDetection>(author: d => d.damping = 0.5f);
        int changes = 0;
        // Subscribed after Build, so changes raised during setup are not counted.
        _rig.Data.OnValueChange += _ => changes++;

        _rig.Press(new Vector2(100f, 0f));
        _rig.Host.Step(60);
        int settled = changes;
        _rig.Host.Step(30);

        // Damping of 0.5 needs many frames to close the gap, so more than two changes proves the
        // stick was easing. The 30 further frames must then add none, although the pointer is
        // still down.
        Assert.True(settled > 2);
        Assert.Equal(settled, changes);
    }

    [Fact]
    public void Keys_push_the_stick_and_let_it_spring_back()
    {
        _rig.Build<TwoAxisGestureDetection>();
        var script = _rig.Host.Script;
        int f = _rig.Host.NextFrame;
        // All four events are queued up front from frame f: both keys are held in f, only D in f +
        // 1 and none in f + 2. Each Step below plays one of these frames.
        script.KeyDown(f, Key.W).KeyDown(f, Key.D).KeyUp(f + 1, Key.W).KeyUp(f + 2, Key.D);

        _rig.Host.Step();
        Near(Vector2.Normalize(Vector2.One), _rig.Record.joystick);
        Assert.True(_rig.Record.active);
        _rig.Host.Step();
        Near(new Vector2(1f, 0f), _rig.Record.joystick);
        _rig.Host.Step();
        Near(Vector2.Zero, _rig.Record.joystick);
        Assert.False(_rig.Record.active);
    }

    [Fact]
    public void Arrow_keys_on_a_slider_follow_its_axis()
    {
        _rig.Build<SingleAxisGestureDetection>(90f);
        _rig.Host.Script.KeyDown(_rig.Host.NextFrame, Key.Right).KeyDown(_rig.Host.NextFrame, Key.Up);
        _rig.Host.Step();
        // Right has no part along a vertical axis and must not weaken Up either: the result is a
        // full 1, not the 0.707 of a normalised diagonal.
        Near(new Vector2(0f, 1f), _rig.Record.joystick);
    }

    [Fact]
    public void Two_axis_pointer_steps_ignore_a_drag_without_a_press()
    {
        var stick = _rig.Build<TwoAxisGestureDetection>();
        // A pointer that went down elsewhere is not this stick's: no press, so its moves are ignored.
        _rig.MoveTo(new Vector2(80f, 0f));
        Near(Vector2.Zero, stick.Target);
        Assert.False(_rig.Record.active);
    }

    /// <summary>
    /// The centre is at (10, 10), so a distance measured from the origin by mistake would fail the
    /// 99.9 case.
    /// </summary>
    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)] // on the rim is outside
    public void A_touch_is_in_the_stick_strictly_inside_its_radius(float distance, bool inside) =>
        Assert.Equal(inside, new JoystickInput(default, new Vector2(10f, 10f), R, 0f, false).IsTouchInRadius(new Vector2(10f, 10f + distance)));

    [Fact]
    public void Equal_records_are_equal_whatever_made_them()
    {
        var a = new JoystickInput(new Vector2(0.5f, 0f), Vector2.One, R, 90f, true);
        // The assignment has to copy the record, since clearing active on b must leave a
        // unchanged.
        var b = a;
        b.joystick.X = 0.5f;
        Assert.True(a == b);
        b.active = false;
        Assert.NotEqual(a, b);
    }
}
