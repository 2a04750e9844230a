/*
 * Checks the component that spreads copies of a template along a stretch of a spline. Cluster sets
 * up a controller on the straight path from Track, and the copies exist once the host has stepped.
 * Because the path is 100 units long and runs along z, a percent p lies at z = 100 * p, while x
 * and y show the lateral and vertical offsets directly. Later changes to settings take effect
 * through Rebuild, on the controller or on the path.
 */
using System.Numerics;
using Emberwake.Engine.Splines;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Splines;

public class ObjectControllerTests
{
    /// <summary>
    /// Counts its OnStart calls, which tells whether a copy runs as a live object and was started
    /// only once.
    /// </summary>
    private sealed class Pickup : Behaviour
    {
        public int Starts;

        protected override void OnStart() => Starts++;
    }

    private static SplinePath Track()
    {
        var path = new SceneObject("track").AddComponent<SplinePath>();
        path.SetPoints([new(new Vector3(0, 0, 0)), new(new Vector3(0, 0, 50)), new(new Vector3(0, 0, 100))]);
        return path;
    }

    /// <summary>
    /// Five copies from 0.2 to 0.6 stand (0.6 - 0.2) / 4 = 0.1 apart, both ends included. The equal
    /// y limits pin the height to 2, so only x is left to the seed.
    /// </summary>
    private static ObjectController Cluster(SplinePath path, SceneObject template, int seed = 7)
    {
        var controller = new SceneObject("cluster").AddComponent<ObjectController>();
        controller.ObjectTemplate = template;
        controller.Count = 5;
        controller.From = 0.2;
        controller.To = 0.6;
        controller.MinOffset = new Vector2(-3f, 2f);
        controller.MaxOffset = new Vector2(3f, 2f);
        controller.Seed = seed;
        controller.Spline = path;
        return controller;
    }

    private static SceneObject PickupTemplate()
    {
        var template = SceneObject.CreateTemplate("pickup");
        template.AddComponent<Pickup>();
        return template;
    }

    [Fact]
    public void Copies_are_spread_over_the_stretch_within_their_offsets_and_run_as_live_objects()
    {
        using var host = new TestHost();
        var path = Track();
        var controller = Cluster(path, PickupTemplate());

        host.Step(2);

        Assert.Equal(5, controller.Copies.Count);
        var laterals = new HashSet<float>();
        for (var i = 0; i < 5; i++)
        {
            var copy = controller.Copies[i];
            var position = copy.Transform.Position;
            Assert.Same(controller.Transform, copy.Transform.Parent);
            // Steps of 0.1 on 100 units: z = 20, 30, 40, 50, 60.
            Assert.Equal(20f + 10f * i, position.Z, 1e-3f);
            Assert.InRange(position.X, -3f, 3f);
            Assert.Equal(2f, position.Y, 1e-4f);
            Assert.Equal(1, copy.GetComponent<Pickup>()!.Starts);
            laterals.Add(position.X);
        }
        Assert.True(laterals.Count > 1, "random offsets should differ between copies");
    }

    [Fact]
    public void Offsets_are_deterministic_per_seed_and_a_rebuild_moves_the_same_copies()
    {
        using var host = new TestHost();
        var path = Track();
        var template = PickupTemplate();
        var first = Cluster(path, template, seed: 7);
        var twin = Cluster(path, template, seed: 7);
        var other = Cluster(path, template, seed: 8);
        host.Step();
        // References and x values are saved before the rebuild, to compare both identity and
        // position afterwards.
        var copies = first.Copies.ToArray();
        var lateral = Array.ConvertAll(copies, c => c.Transform.Position.X);

        Assert.Equal(lateral, Array.ConvertAll(twin.Copies.ToArray(), c => c.Transform.Position.X));
        Assert.NotEqual(lateral, Array.ConvertAll(other.Copies.ToArray(), c => c.Transform.Position.X));

        first.SetVerticalOffset(5f);
        // The x range doubles around zero, so a copy that keeps its random fraction t moves from
        // -3 + 6t to -6 + 12t, exactly twice as far. With t = 0.75 that is 1.5, then 3.
        first.MinOffset = new Vector2(-6f, 5f);
        first.MaxOffset = new Vector2(6f, 5f);
        first.Rebuild();

        // The rebuild must move the existing objects, not replace them with new ones.
        Assert.Equal(copies, first.Copies);
        for (var i = 0; i < copies.Length; i++)
        {
            Assert.Equal(5f, copies[i].Transform.Position.Y, 1e-4f);
            Assert.Equal(lateral[i] * 2f, copies[i].Transform.Position.X, 1e-3f);
        }
    }

    [Fact]
    public void Rebuilding_the_path_moves_copies_and_a_smaller_count_removes_the_extras()
    {
        using var host = new TestHost();
        var path = Track();
        var controller = Cluster(path, PickupTemplate());
        controller.Offsets = ObjectController.OffsetMode.Even;
        host.Step();
        // Even mode ignores chance: the first copy takes the minimum offset and the last the
        // maximum.
        Assert.Equal(-3f, controller.Copies[0].Transform.Position.X, 1e-4f);
        Assert.Equal(3f, controller.Copies[4].Transform.Position.X, 1e-4f);

        path.SetPoint(2, new SplinePoint(new Vector3(0, 0, 200)));
        // Rebuilding the path is enough to move the copies, with no call on the controller. The
        // length is now 200, so the first copy goes to 0.2 * 200 = 40.
        path.Rebuild();
        Assert.Equal(40f, controller.Copies[0].Transform.Position.Z, 1e-3f);

        var dropped = controller.Copies[4];
        controller.Count = 3;
        controller.Rebuild();
        // The removed copies are checked only after a frame has passed, when they must be dead and
        // detached from the parent.
        host.Step();

        Assert.Equal(3, controller.Copies.Count);
        Assert.False(dropped.IsAlive());
        Assert.Equal(3, controller.Transform.ChildCount);
        // Three copies spread over the same stretch sit at 0.2, 0.4 and 0.6, so the last is at 0.6
        // * 200 = 120.
        Assert.Equal(120f, controller.Copies[2].Transform.Position.Z, 1e-3f);
    }
}
