/*
 * Checks the components that ride on a SplinePath: SplineFollower, which advances by its speed as
 * the host steps, and SplinePositioner, which holds a given percent. Both take their pose from the
 * path, and moving along it can fire triggers kept in groups on that path. Most tests use a
 * straight path of 100 units along z, so a percent p is z = 100 * p and the numbers can be worked
 * out by hand. TestHost supplies the frames and has to exist before objects are created. Listeners
 * on triggers and ends record what happened, in order.
 */
using System.Numerics;
using Emberwake.Engine.Splines;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Splines;

public class SplineFollowerTests
{
    /// <summary>
    /// Rebuilds at once, so the path is ready for users and length queries before the first frame.
    /// </summary>
    private static SplinePath Path(params Vector3[] localPoints)
    {
        var path = new SceneObject("track").AddComponent<SplinePath>();
        var points = new SplinePoint[localPoints.Length];
        for (var i = 0; i < points.Length; i++) points[i] = new SplinePoint(localPoints[i]);
        path.SetPoints(points);
        path.Rebuild();
        return path;
    }

    private static SplinePath Straight100() => Path(new(0, 0, 0), new(0, 0, 50), new(0, 0, 100));

    private static SplineFollower Follower(SplinePath path, float speed, string name = "runner")
    {
        var follower = new SceneObject(name).AddComponent<SplineFollower>();
        follower.Spline = path;
        follower.FollowSpeed = speed;
        return follower;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Follower_covers_its_speed_in_world_units_per_second_on_straight_and_curved_paths()
    {
        using var host = new TestHost();
        var straight = Follower(Straight100(), 6f);
        straight.MotionOffset = new Vector2(2f, 3f);
        var curved = Path(new(0, 0, 0), new(10, 0, 20), new(-10, 5, 40), new(0, 0, 60));
        var onCurve = Follower(curved, 6f, "curve runner");
        // Starting at 0.2 puts the run on the bent part of the curve, where a speed applied per
        // segment instead of per unit would show.
        onCurve.SetPercent(0.2, checkTriggers: false);

        host.StepSeconds(1f);

        // 6 units on a path of 100 are 0.06. The offset (2, 3) moves the object right and up
        // without changing its progress.
        Assert.Equal(0.06, straight.Percent, 1e-4);
        Near(new Vector3(2, 3, 6), straight.Transform.Position, 1e-2f);
        // Both sides are distances along the curve, so the check holds whatever its length is.
        Assert.Equal(0.2 * curved.Length + 6.0, onCurve.Percent * curved.Length, 1e-2);
        var sample = curved.Evaluate(onCurve.Percent);
        Near(sample.Position, onCurve.Transform.Position, 1e-3f);
        Near(sample.Forward, onCurve.Transform.Forward, 1e-3f);

        straight.Follow = false;
        host.StepSeconds(1f);
        Assert.Equal(0.06, straight.Percent, 1e-4);
    }

    [Fact]
    public void Triggers_fire_once_per_crossing_in_their_direction_and_report_the_user()
    {
        using var host = new TestHost();
        var path = Straight100();
        var group = path.AddTriggerGroup("LevelProgression");
        var crossings = new List<string>();
        // Logs the trigger's name with the name of the object that crossed it, for example
        // "Both:runner".
        void Record(SplineTrigger trigger) => trigger.OnCross.AddListener(user => crossings.Add(trigger.Name + ":" + user.SceneObject.Name));
        Record(group.AddTrigger("Ahead", 0.1, SplineTriggerDirection.Forward));
        Record(group.AddTrigger("Back", 0.05, SplineTriggerDirection.Backward));
        Record(group.AddTrigger("Both", 0.08));
        // 2 units per frame: the follower lands exactly on 0.1 on frame 5.
        var follower = Follower(path, 120f);

        // Eight frames reach 16 units, passing 0.08 and 0.1. The trigger at 0.05 listens for
        // backward motion and stays silent. Landing exactly on 0.1 must count once, not again on
        // leaving.
        host.Step(8);
        Assert.Equal(["Both:runner", "Ahead:runner"], crossings);

        follower.Direction = SplineDirection.Backward;
        // 20 frames would cover 40 units, but only 16 lie behind the follower, so it stops at 0
        // after passing 0.08 and 0.05.
        host.Step(20);
        Assert.Equal(["Both:runner", "Ahead:runner", "Both:runner", "Back:runner"], crossings);
        Assert.Equal(0.0, follower.Percent);

        crossings.Clear();
        follower.SetPercent(0.5, checkTriggers: false);
        // Assigning Percent moves without firing triggers, just like SetPercent with checkTriggers
        // false.
        follower.Percent = 0.0;
        Assert.Empty(crossings);
        // The jump goes from 0 up to 0.09 although Direction is still Backward. The crossing is
        // judged by the actual movement, so "Back" at 0.05 stays silent, and "Ahead" at 0.1 is not
        // reached.
        follower.SetPercent(0.09, checkTriggers: true);
        Assert.Equal(["Both:runner"], crossings);

        Assert.Same(group, path.FindTriggerGroup("LevelProgression"));
        Assert.Null(path.FindTriggerGroup("Missing"));
        Assert.Equal(0.05, group.FindTrigger("Back")!.Position);
        Assert.Null(group.FindTrigger("LevelEnd"));
    }

    [Fact]
    public void Triggers_crossed_in_one_frame_fire_in_the_order_they_are_passed()
    {
        using var host = new TestHost();
        var path = Straight100();
        var order = new List<string>();
        var late = path.AddTriggerGroup("Late");
        var early = path.AddTriggerGroup("Early");
        // Positions are added out of order and alternate between two groups, so neither insertion
        // order nor group order can produce the expected result.
        foreach (var (group, name, position) in new[] { (late, "c", 0.3), (early, "b", 0.2), (late, "a", 0.1), (early, "off", 0.15) })
            group.AddTrigger(name, position).OnCross.AddListener(_ => order.Add(name));
        early.FindTrigger("off")!.Enabled = false;
        var follower = Follower(path, 0f);

        follower.SetPercent(0.5, checkTriggers: true);
        // The way back passes the same triggers in falling order, and the disabled one is silent
        // both times.
        follower.SetPercent(0.0, checkTriggers: true);

        Assert.Equal(["a", "b", "c", "c", "b", "a"], order);
    }

    /// <summary>
    /// The start of a move is excluded and its end included. Two moves that meet on the trigger,
    /// 0.4 to 0.5 and 0.5 to 0.6, therefore fire it once in total, and standing still on it fires
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0.4, 0.6, 0.5, SplineTriggerDirection.Forward, true)]
    [InlineData(0.4, 0.6, 0.5, SplineTriggerDirection.Backward, false)]
    [InlineData(0.6, 0.4, 0.5, SplineTriggerDirection.Backward, true)]
    [InlineData(0.6, 0.4, 0.5, SplineTriggerDirection.Forward, false)]
    [InlineData(0.6, 0.4, 0.5, SplineTriggerDirection.Both, true)]
    [InlineData(0.4, 0.5, 0.5, SplineTriggerDirection.Forward, true)]
    [InlineData(0.5, 0.6, 0.5, SplineTriggerDirection.Forward, false)]
    [InlineData(0.6, 0.5, 0.5, SplineTriggerDirection.Backward, true)]
    [InlineData(0.5, 0.4, 0.5, SplineTriggerDirection.Backward, false)]
    [InlineData(0.5, 0.5, 0.5, SplineTriggerDirection.Both, false)]
    [InlineData(0.7, 0.9, 0.5, SplineTriggerDirection.Both, false)]
    public void Crossing_rule_counts_arriving_on_a_trigger_but_not_leaving_it(double from, double to, double position, SplineTriggerDirection direction, bool crosses)
        => Assert.Equal(crosses, new SplineTrigger("t", position, direction).Crosses(from, to));

    [Fact]
    public void Follower_stops_at_the_end_and_reports_it_once_and_a_trigger_at_the_very_end_fires()
    {
        using var host = new TestHost();
        var path = Straight100();
        var end = path.AddTriggerGroup("LevelProgression").AddTrigger("LevelEnd", 1.0, SplineTriggerDirection.Forward);
        var ends = 0;
        var crossed = 0;
        end.OnCross.AddListener(_ => crossed++);
        var follower = Follower(path, 90f);
        follower.OnEndReached.AddListener(() => ends++);

        // Three seconds at 90 would cover 270 units, so the follower spends many frames at the end
        // after clamping to 1. Neither the end event nor the trigger may repeat there; the trigger
        // at 1.0 fires because arriving counts.
        host.StepSeconds(3f);

        Assert.Equal(1.0, follower.Percent);
        Near(new Vector3(0, 0, 100), follower.Transform.Position, 1e-3f);
        Assert.Equal((1, 1), (ends, crossed));
    }

    [Fact]
    public void Positioner_takes_the_pose_of_its_percent_and_an_offset_keeps_a_rotation_set_by_code()
    {
        using var host = new TestHost();
        var path = Straight100();
        path.Transform.Position = new Vector3(10, 0, 0);
        path.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var positioner = new SceneObject("spawn").AddComponent<SplinePositioner>();
        positioner.Spline = path;

        positioner.SetPercent(0.25, checkTriggers: false);
        positioner.MotionOffset = new Vector2(1f, 2f);

        // The path runs along +x from (10, 0, 0) after the quarter turn; right is then -z.
        Assert.Equal(100f, path.Length, 1e-3f);
        // 0.25 of 100 units along +x from x = 10 gives 35. The offset's x of 1 goes along right,
        // to z = -1, and its y of 2 goes up. No host step is needed for the pose.
        Near(new Vector3(35, 2, -1), positioner.Transform.Position, 1e-3f);
        Near(Vector3.UnitX, positioner.Transform.Forward, 1e-4f);

        var leaning = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        positioner.Transform.Rotation = leaning;
        // Changing the offset updates the position alone; writing the path's rotation again would
        // wipe out the lean set just before.
        positioner.MotionOffset = new Vector2(-1f, 2f);
        Assert.Equal(leaning, positioner.Transform.Rotation);
        Near(new Vector3(35, 2, 1), positioner.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Moving_the_path_rebakes_it_and_rebuild_replaces_its_users()
    {
        using var host = new TestHost();
        var path = Straight100();
        var positioner = new SceneObject("marker").AddComponent<SplinePositioner>();
        positioner.Spline = path;
        positioner.Percent = 0.5;
        Near(new Vector3(0, 0, 50), positioner.Transform.Position, 1e-3f);

        // Moving the path changes what it answers at once, but its users keep their old place
        // until Rebuild is called.
        path.Transform.Position = new Vector3(0, 7, 0);
        Near(new Vector3(0, 7, 50), path.EvaluatePosition(0.5), 1e-3f);
        Near(new Vector3(0, 0, 50), positioner.Transform.Position, 1e-3f);

        path.SetPoint(2, new SplinePoint(new Vector3(0, 0, 200)));
        path.Rebuild();
        // Rebuild applies both changes together: y = 7 from the moved path and z = 0.5 * 200 = 100
        // from the longer one.
        Near(new Vector3(0, 7, 100), positioner.Transform.Position, 1e-3f);
        Assert.Equal(1, path.UserCount);

        SceneObject.Destroy(positioner.SceneObject);
        // The destroyed user leaves the path's list by the end of the step. The last Rebuild must
        // then run without touching it.
        host.Step();
        Assert.Equal(0, path.UserCount);
        path.Rebuild();
    }

    [Fact]
    public void A_cloned_track_has_its_own_curve_and_triggers()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("track template");
        var path = template.AddComponent<SplinePath>();
        path.SetPoints([new(new Vector3(0, 0, 0)), new(new Vector3(0, 0, 10))]);
        var originalCrossings = 0;
        path.AddTriggerGroup("LevelProgression").AddTrigger("LevelEnd", 0.2).OnCross.AddListener(_ => originalCrossings++);
        var runnerObject = new SceneObject("runner", template.Transform);
        var templateFollower = runnerObject.AddComponent<SplineFollower>();
        templateFollower.Spline = path;
        templateFollower.FollowSpeed = 60f;
        // Length needs a built curve, so reading it makes the template hold one before it is
        // cloned.
        _ = path.Length;

        var clone = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var clonePath = clone.GetComponent<SplinePath>()!;
        var cloneFollower = clone.GetComponentInChildren<SplineFollower>()!;
        var cloneCrossings = 0;
        clonePath.FindTriggerGroup("LevelProgression")!.FindTrigger("LevelEnd")!.OnCross.AddListener(_ => cloneCrossings++);
        // Only the clone is stretched to 40; the template must keep its length of 10.
        clonePath.SetPoint(1, new SplinePoint(new Vector3(0, 0, 40)));

        host.Step(10);

        // The child follower referred to the template's path, and in the clone that reference must
        // point to the cloned path.
        Assert.Same(clonePath, cloneFollower.Spline);
        Assert.Equal(40f, clonePath.Length, 1e-3f);
        Assert.Equal(10f, path.Length, 1e-3f);
        // Ten frames at 60 units per second make 10 units, or 0.25 of the clone's path, past the
        // trigger at 0.2. The clone's listener fires once, while the one added to the template was
        // neither copied nor called.
        Near(new Vector3(5, 0, 10), cloneFollower.Transform.Position, 1e-2f);
        Assert.Equal((0, 1), (originalCrossings, cloneCrossings));
    }
}
