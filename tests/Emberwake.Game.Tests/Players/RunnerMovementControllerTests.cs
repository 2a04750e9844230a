/*
 * Checks how the runner controller moves three things in a chain: the leader on the spline, the
 * target behind it and the dragon that follows the target. Each test builds its own RunnerRig,
 * puts the rig on the track, scripts touch input by frame number and steps the host, so the
 * results depend on frame counts and not on real time. The rig's settings supply the expected
 * numbers: 12 units a second forward, height 5, side edges at 4 and yaw limits of 30 degrees.
 * Input must be scripted from NextFrame before the host is stepped through those frames.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using static Emberwake.Game.Players.RunnerMovementController;

namespace Emberwake.Game.Tests.Players;

public sealed class RunnerMovementControllerTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Turns the 0 to 360 reading into a signed yaw, so 330 becomes -30. Without it a slight left
    /// turn would read as a large positive angle and spoil the maximum and near-zero checks.
    /// </summary>
    private static float Yaw(Transform art)
    {
        var y = art.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>
    /// The input may lie outside one turn, and the result comes back in the 0 to 360 range. For
    /// example 300 is the same as -60, which is held at -30 and returned as 330, while 400 is 40
    /// and is held at 30.
    /// </summary>
    [Theory]
    [InlineData(340f, 340f)]
    [InlineData(300f, 330f)]
    [InlineData(45f, 30f)]
    [InlineData(-40f, 330f)]
    [InlineData(-20f, 340f)]
    [InlineData(10f, 10f)]
    [InlineData(400f, 30f)]
    [InlineData(-400f, 330f)]
    public void ClampAngle_keeps_the_yaw_between_the_left_and_right_limits(float angle, float expected)
    {
        Assert.Equal(expected, ClampAngle(angle, -30f, 30f), 3);
    }

    [Theory]
    [InlineData(MovementMode.Transform)]
    [InlineData(MovementMode.Rigidbody)]
    public void The_dragon_flies_the_track_at_the_forward_speed_at_the_flying_height(MovementMode mode)
    {
        using var rig = new RunnerRig(mode);
        rig.StartRun();
        var steps = new List<float>();
        var last = rig.DragonPosition.Z;
        for (var frame = 0; frame < 240; frame++)
        {
            rig.Host.Step();
            var z = rig.DragonPosition.Z;
            steps.Add(z - last);
            last = z;
        }

        // 12 units a second; target and dragon trail the leader by a few units.
        Assert.Equal(48f, rig.Leader.Transform.Position.Z, 1);
        Assert.InRange(rig.DragonPosition.Z, 48f - 4f, 48f - 2f);
        Assert.Equal(5f, rig.DragonPosition.Y, 2);
        Assert.Equal(0f, rig.DragonPosition.X, 4);
        // Smooth at 60 frames a second: a move every frame, all alike once steady. The body moves in the
        // physics step, which runs before the frame update moves the target: it starts a frame later.
        Assert.All(steps.Skip(mode == MovementMode.Rigidbody ? 1 : 0), s => Assert.True(s > 0f, $"a frame without a move: {string.Join(", ", steps)}"));
        // The first 120 moves are left out because the followers are still building up their lag.
        // After that each move must be within 3 percent of the leader's 0.2 units.
        Assert.All(steps.Skip(120), s => Assert.InRange(s, 0.2f * 0.97f, 0.2f * 1.03f));
    }

    [Fact]
    public void A_drag_past_the_right_edge_stops_the_leader_there_at_its_capped_speed_and_the_dragon_follows()
    {
        using var rig = new RunnerRig();
        rig.StartRun();
        var start = rig.Host.NextFrame;
        // There is no release in this script, so the finger stays down for all the frames that
        // follow.
        rig.Host.Script.Press(start, Centre).Drag(start + 1, start + 60, Centre, Centre + new Vector2(600, 0));
        var lateral = new List<float>();
        var maxYaw = 0f;
        for (var i = 0; i < 90; i++)
        {
            rig.Host.Step();
            lateral.Add(rig.Leader.MotionOffset.X);
            maxYaw = MathF.Max(maxYaw, Yaw(rig.Art));
        }

        Assert.Equal(4f, rig.Leader.MotionOffset.X, 4);
        Assert.Equal(5f, rig.Leader.MotionOffset.Y, 4);
        for (var i = 1; i < lateral.Count; i++)
        {
            // The offset may change by at most 8 units a second, which is 8 / 60 or about 0.133 a
            // frame. The small extra allows for float rounding.
            Assert.True(lateral[i] - lateral[i - 1] <= (8f / 60f) + 1e-4f, $"leader jumped {lateral[i] - lateral[i - 1]} in a frame");
        }

        Assert.Equal(30f, maxYaw, 2);
        // Target and dragon close in on the leader gradually, so they get another second before
        // they are compared with the edge. The dragon is last in the chain and has the looser
        // tolerance.
        rig.Host.Step(60);
        Assert.Equal(4f, rig.Target.MotionOffset.X, 3);
        Assert.Equal(4f, rig.DragonPosition.X, 1);
    }

    [Fact]
    public void A_finger_held_still_keeps_the_leader_where_it_is_and_the_art_snaps_back_to_straight()
    {
        using var rig = new RunnerRig();
        rig.StartRun();
        var start = rig.Host.NextFrame;
        rig.Host.Script.Press(start, Centre).Drag(start + 1, start + 10, Centre, Centre + new Vector2(20, 0));
        // Eleven frames play the press and the ten frames of the drag, so the step ends with the
        // finger at its last position.
        rig.Host.Step(11);
        var held = rig.Leader.MotionOffset.X;
        // The leader must be off centre but short of the edge at 4. At the edge the clamp alone
        // would keep it still and the later comparison would prove nothing.
        Assert.True(held > 0.5f && held < 4f, $"leader at {held}");
        Assert.True(Yaw(rig.Art) > 1f);

        rig.Host.Step(60);

        Assert.Equal(held, rig.Leader.MotionOffset.X, 5);
        Assert.Equal(0f, Yaw(rig.Art), 3);
        // The script never releases, so the stillness above comes from a resting finger and not
        // from the end of the touch.
        Assert.True(rig.Runner.mouseDown);
    }

    [Fact]
    public void After_release_the_leader_stops_pulling_and_leader_target_and_dragon_settle_together()
    {
        using var rig = new RunnerRig();
        rig.StartRun();
        var start = rig.Host.NextFrame;
        rig.Host.Script.Press(start, Centre).Drag(start + 1, start + 10, Centre, Centre + new Vector2(-600, 0)).Release(start + 11);
        // Press, ten drag frames and release take twelve frames.
        rig.Host.Step(12);
        Assert.False(rig.Runner.mouseDown);
        var atRelease = rig.Leader.MotionOffset.X;

        rig.Host.Step(120);

        var settled = rig.Leader.MotionOffset.X;
        // The drag went left, so the offset at release is negative. The leader may ease back
        // towards the centre, but may neither go further left nor cross to the right.
        Assert.InRange(settled, atRelease, 0f);
        // Coming to rest at zero would also satisfy the range above, so this demands that a real
        // part of the steering remains.
        Assert.True(settled < -0.3f, $"settled at {settled}");
        Assert.Equal(settled, rig.Target.MotionOffset.X, 3);
        Assert.Equal(settled, rig.DragonPosition.X, 2);
        Assert.Equal(rig.Target.MotionOffset.Y, rig.Leader.MotionOffset.Y);
    }

    [Fact]
    public void MoveTo_gathers_everything_at_a_place_and_the_next_run_starts_there_without_a_jump()
    {
        using var rig = new RunnerRig();
        rig.StartRun();
        var start = rig.Host.NextFrame;
        rig.Host.Script.Press(start, Centre).Drag(start + 1, start + 10, Centre, Centre + new Vector2(300, 0));
        rig.Host.Step(30);
        // Announcing a loaded level takes the game out of the run, which disables the runner and
        // stops the leader. MoveTo is therefore tested on a rig that is at rest but still
        // scattered by the drag.
        rig.Manager.OnLevelLoaded();
        Assert.False(rig.Runner.Enabled);
        Assert.Equal(0f, rig.Leader.FollowSpeed);

        rig.Runner.MoveTo(0.3, resetArtRotation: true);

        Assert.Equal(0.3, rig.Leader.Percent, 9);
        Assert.Equal(0.3, rig.Target.Percent, 9);
        Assert.Equal(new Vector2(0f, 5f), rig.Leader.MotionOffset);
        Assert.Equal(new Vector2(0f, 5f), rig.Target.MotionOffset);
        // No frame has been stepped since MoveTo, so the dragon was placed directly and not eased
        // there. 0.3 of the 100-unit track is z = 30, and the height is 5.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 30f), rig.DragonPosition) < 1e-4f, $"dragon at {rig.DragonPosition}");
        Assert.Equal(Quaternion.Identity, rig.Art.LocalRotation);

        // Outside the run nothing moves.
        var placed = rig.DragonPosition;
        rig.Host.Step(30);
        Assert.Equal(placed, rig.DragonPosition);

        rig.Manager.OnGameEnter();
        Assert.Equal(0.3, rig.Leader.Percent, 9);
        Assert.Equal(12f, rig.Leader.FollowSpeed);
        rig.Host.Step();
        // One frame moves the leader 0.2 units at most. A larger step, or one backwards, would
        // mean that the followers still held positions from before the move.
        Assert.InRange(rig.DragonPosition.Z, 30f, 30.2f);
    }

    [Fact]
    public void Win_stops_the_run_where_it_is()
    {
        using var rig = new RunnerRig();
        rig.StartRun();
        rig.Host.Step(60);
        rig.Manager.OnWinScreen();
        // Both positions are read after the win call and before any further frame, so even one
        // more frame of movement would show.
        var at = rig.DragonPosition;
        var leaderAt = rig.Leader.Percent;

        rig.Host.Step(60);

        Assert.False(rig.Runner.Enabled);
        Assert.Equal(leaderAt, rig.Leader.Percent);
        Assert.Equal(at, rig.DragonPosition);
    }

    [Fact]
    public void SetPlayerHeight_lifts_leader_and_target_keeping_their_lateral_offsets()
    {
        using var rig = new RunnerRig();
        // Only placed, not started, so no run is under way to shift the offsets.
        rig.Place();
        // Gives the leader a side offset that the target lacks, to show that each keeps its own x
        // while y is replaced.
        rig.Leader.MotionOffset = new Vector2(1.5f, 5f);

        rig.Runner.SetPlayerHeight(8f);

        Assert.Equal(new Vector2(1.5f, 8f), rig.Leader.MotionOffset);
        Assert.Equal(new Vector2(0f, 8f), rig.Target.MotionOffset);
    }
}
