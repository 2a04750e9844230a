/*
 * Checks the arena phase of a run: the flight to the start position, wall-limited movement while
 * fighting, and the touch value that follows the stick. The arena rig supplies the controller,
 * platform, joystick value and walls, and the tests push records into the joystick and step
 * frames. Distances follow from speed times frames at 60 per second. Most movement tests call the
 * rig's Fight first, because stick input counts only in the fighting state.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Players;
using static Emberwake.Game.Players.PlayerEndSequenceController;

namespace Emberwake.Game.Tests.Players;

public sealed class PlayerEndSequenceControllerTests : IDisposable
{
    private static readonly Vector3 Start = new(0f, 5f, 10f);
    private readonly ArenaRig _rig = new(Start, Quaternion.Identity);

    public void Dispose() => _rig.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_dragon_flies_to_the_start_at_its_speed_then_the_end_sequence_begins_once()
    {
        // The dragon starts 10 units from the goal and faces another way. It is still flying after
        // 0.9 seconds and has arrived by 1.1, which brackets a speed of about 10 units per second.
        // On arrival it must also take the start's rotation, whose forward is -Z.
        _rig.Root.SetPositionAndRotation(new Vector3(0f, 5f, 0f), MathEx.AngleAxis(90f, Vector3.UnitY));
        _rig.Platform.playerStart!.Rotation = MathEx.AngleAxis(180f, Vector3.UnitY);
        _rig.Main.Manager.OnEndSequenceReached();

        _rig.Main.Host.StepSeconds(0.9f);
        Assert.Equal(EndSequenceState.MovingToStartPosition, _rig.Controller.State);
        Assert.Equal(0, _rig.Begins);

        _rig.Main.Host.StepSeconds(0.2f);
        Assert.Equal(EndSequenceState.Fighting, _rig.Controller.State);
        Assert.Equal(1, _rig.Begins);
        Near(Start, _rig.Root.Position);
        Near(new Vector3(0f, 0f, -1f), _rig.Root.Forward);

        // Another second of fighting must not raise the begin event again.
        _rig.Main.Host.StepSeconds(1f);
        Assert.Equal(1, _rig.Begins);
    }

    [Fact]
    public void A_wall_ahead_cancels_the_forward_push_and_the_dragon_slides_sideways()
    {
        _rig.Fight();
        _rig.Wall(Vector3.UnitZ, 0.8f);
        _rig.Stick(0.5f, 1f);
        _rig.Main.Host.Step(30);

        // Half a sideways push for 30 frames, half a second, at 4 units per second gives 1 unit
        // along X, while the forward part is zeroed in the controller's current input.
        Near(Start + new Vector3(4f * 0.5f * 0.5f, 0f, 0f), _rig.Root.Position);
        Assert.Equal(0f, _rig.Controller.CurrentInput.joystick.Y);
    }

    [Fact]
    public void Pushing_away_from_a_wall_goes_on_and_a_blocked_push_stays_blocked_until_a_new_record()
    {
        _rig.Fight();
        var wall = _rig.Wall(Vector3.UnitZ, 0.8f);
        _rig.Stick(0f, -1f);
        _rig.Main.Host.Step(6);
        // Six frames are a tenth of a second, so a full push back at 10 units per second covers 1
        // unit.
        Near(Start - new Vector3(0f, 0f, 1f), _rig.Root.Position);

        _rig.Root.Position = Start;
        _rig.Stick(0f, 1f);
        // This single step meets the wall and zeroes the forward part of the held record. Removing
        // the wall does not bring the push back; only the different record of 0.5 below does, and
        // it moves half a unit in six frames.
        _rig.Main.Host.Step();
        SceneObject.Destroy(wall.SceneObject);
        _rig.Main.Host.Step(6);
        Near(Start, _rig.Root.Position); // the wall is gone but the record was zeroed

        _rig.Stick(0f, 0.5f);
        _rig.Main.Host.Step(6);
        Near(Start + new Vector3(0f, 0f, 0.5f), _rig.Root.Position);
    }

    [Theory]
    [InlineData(WallTag, 0, false, true)]
    [InlineData(WallTag, 0, true, true)]       // a trigger blocks like a solid wall
    [InlineData("Untagged", 0, false, false)]
    [InlineData(WallTag, 3, false, false)]     // a layer outside the mask
    public void Only_tagged_walls_on_the_masked_layers_block(string tag, int layer, bool trigger, bool blocks)
    {
        // The mask admits layer 0 alone, so the row with layer 3 fails on the layer and the
        // untagged row fails on the tag.
        _rig.Controller.wallMask = 1 << 0;
        _rig.Fight();
        _rig.Wall(Vector3.UnitX, 0.5f, tag, layer, trigger);
        _rig.Wall(-Vector3.UnitX, 0.5f, tag, layer, trigger);
        _rig.Wall(-Vector3.UnitZ, 0.5f, tag, layer, trigger);
        // No wall is placed in front, so that direction must stay clear in every row, which shows
        // the directions are checked separately.
        _rig.Main.Host.Step();

        Assert.Equal(blocks, _rig.Controller.HasWallRight());
        Assert.Equal(blocks, _rig.Controller.HasWallLeft());
        Assert.Equal(blocks, _rig.Controller.HasWallBehind());
        Assert.False(_rig.Controller.HasWallInFront());
    }

    [Fact]
    public void The_touch_value_follows_the_stick_while_fighting_only()
    {
        _rig.Touching.Value = false;
        _rig.Stick(0f, 1f);
        _rig.Main.Host.Step();
        Assert.False(_rig.Touching.Value); // not fighting yet

        _rig.Fight();
        _rig.Stick(0f, 0.9f); // the arrival cleared the held record; only a changed record is heard
        _rig.Main.Host.Step();
        Assert.True(_rig.Touching.Value);

        _rig.Stick(0f, 1f, active: false);
        _rig.Main.Host.Step();
        Assert.False(_rig.Touching.Value);

        // Losing leaves the fighting state, so the full active push that follows is a changed
        // record and still has no effect on the touch value.
        _rig.Controller.OnLoseEnter();
        _rig.Stick(0f, 1f);
        _rig.Main.Host.Step();
        Assert.False(_rig.Touching.Value);
        Assert.Equal(EndSequenceState.None, _rig.Controller.State);
    }

    [Fact]
    public void Letting_go_of_the_keys_stops_the_fire_in_the_same_frame()
    {
        _rig.Fight();
        var area = new SceneObject("StickArea");
        area.AddComponent<Emberwake.Engine.UI.UIRect>();
        var stick = area.AddComponent<Emberwake.Framework.VirtualInput.TwoAxisGestureDetection>();
        stick.joystickData = _rig.Joystick;
        _rig.Stick(0f, 0f, active: false); // a free stick: no side lock
        var script = _rig.Main.Host.Script;
        int f = _rig.Main.Host.NextFrame;
        // The key is down for frames f to f + 9 and released in frame f + 10. The first ten steps
        // therefore run with it held, and the eleventh is the release frame, in which the touch
        // value must already be false.
        script.KeyDown(f, Key.W).KeyUp(f + 10, Key.W);

        _rig.Main.Host.Step(10);
        Assert.True(_rig.Touching.Value);
        Assert.True(_rig.Root.Position.Z > Start.Z);
        _rig.Main.Host.Step();
        Assert.False(_rig.Touching.Value);
    }
}
