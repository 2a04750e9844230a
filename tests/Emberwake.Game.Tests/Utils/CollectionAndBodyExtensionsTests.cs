/*
 * Checks the helpers that pick from a collection, sort it by distance, turn a body's velocity into
 * its own axes and merge renderer bounds. Each test builds its input by hand, calls one extension
 * method and compares the result with values worked out in advance. Tests that need a scene create
 * real objects and components under the host held in a field. xUnit makes a new instance of the
 * class for each case, so every case gets its own host and disposes it at the end.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Utils;

public sealed class CollectionAndBodyExtensionsTests : IDisposable
{
    /// <summary>
    /// The fixed seed is there for the test that draws random picks, whose counts are checked
    /// against a range.
    /// </summary>
    private readonly TestHost _host = new(seed: 3);

    public void Dispose() => _host.Dispose();

    private static RaycastHit Hit(float x, float y, float z, float distance) => new() { Point = new Vector3(x, y, z), Distance = distance };

    [Fact]
    public void Nearest_hit_of_no_hits_is_false_with_a_zeroed_hit()
    {
        // Starts with non-zero fields, so the check for a default hit proves that a failed search
        // overwrites what the caller held.
        var stale = Hit(1f, 2f, 3f, 4f);
        Assert.False(Array.Empty<RaycastHit>().GetNearestHit(Vector3.Zero, out stale));
        Assert.Equal(default, stale);
        Assert.Null(stale.Collider);
    }

    /// <summary>
    /// The points lie at x = 5, 1 and -2. From x = 10 they are 5, 9 and 12 away, so 5 wins; from
    /// (1, 0, 9) they are about 9.8, 9 and 9.5 away, so 1 wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(-3f, 0f, 0f, -2f)]
    [InlineData(10f, 0f, 0f, 5f)]
    [InlineData(1f, 0f, 9f, 1f)]
    public void Nearest_hit_is_the_one_whose_point_is_closest_to_the_position(float fx, float fy, float fz, float nearestX)
    {
        // Cast distances disagree with the points on purpose: the point decides.
        RaycastHit[] hits = [Hit(5f, 0f, 0f, 0.1f), Hit(1f, 0f, 0f, 9f), Hit(-2f, 0f, 0f, 3f)];

        Assert.True(hits.GetNearestHit(new Vector3(fx, fy, fz), out var nearest));
        Assert.Equal(nearestX, nearest.Point.X);
        // The search must leave the caller's array in its order, unlike SortAndGetClosest, which
        // reorders the list.
        Assert.Equal([5f, 1f, -2f], hits.Select(h => h.Point.X));
    }

    [Fact]
    public void Pick_one_of_nothing_is_the_default_and_otherwise_reaches_every_element()
    {
        Assert.Null(new List<string>().PickOne());
        Assert.Equal(0, Array.Empty<int>().PickOne());
        Assert.Equal("only", new[] { "only" }.PickOne());

        string[] items = ["a", "b", "c", "d"];
        var counts = new Dictionary<string, int>();
        // With four items, 400 picks average 100 each with a standard deviation of about 9, so the
        // range 60 to 140 allows for chance but not for a skewed pick.
        for (var i = 0; i < 400; i++)
        {
            var picked = items.PickOne()!;
            counts[picked] = counts.GetValueOrDefault(picked) + 1;
        }

        // The dictionary's keys are sorted first because they arrive in the order of first
        // picking; equality then shows that all four items came up.
        Assert.Equal(items, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void Sort_and_get_closest_returns_the_nearest_and_leaves_the_list_sorted()
    {
        Assert.Null(new List<Spot>().SortAndGetClosest(Vector3.Zero));

        var spots = new List<Spot>();
        foreach (var x in new[] { 7f, -1.5f, 4f, -6f, 2.5f })
        {
            var spot = new SceneObject("Spot" + x).AddComponent<Spot>();
            spot.Transform.Position = new Vector3(x, 0f, 0f);
            spots.Add(spot);
        }

        var closest = spots.SortAndGetClosest(new Vector3(3f, 0f, 0f));

        Assert.Equal(2.5f, closest!.Transform.Position.X);
        // Distances from x = 3 are 0.5, 1, 4, 4.5 and 9. Having 7 ahead of -1.5 shows that the
        // order follows distance from the given point, not from the origin.
        Assert.Equal([2.5f, 4f, 7f, -1.5f, -6f], spots.Select(s => s.Transform.Position.X));
    }

    /// <summary>
    /// A yaw of 90 turns the body's forward axis to world +X, so a world velocity of (3, 0, 0)
    /// reads as (0, 0, 3). The row with scale 2 still expects a length of 4: scale must not change
    /// the speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 3f, 0f, 0f, 3f, 0f, 0f)]
    [InlineData(90f, 1f, 3f, 0f, 0f, 0f, 0f, 3f)]
    [InlineData(90f, 2f, 0f, 0f, 4f, -4f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 2f, 0f, 0f, 2f, 0f)]
    [InlineData(180f, 1f, 0f, 0f, 5f, 0f, 0f, -5f)]
    [InlineData(30f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Local_velocity_is_the_world_velocity_along_the_body_axes(float yaw, float scale, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var sceneObject = new SceneObject("Body");
        sceneObject.Transform.Rotation = MathEx.Euler(new Vector3(0f, yaw, 0f));
        sceneObject.Transform.LocalScale = new Vector3(scale);
        var body = sceneObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(vx, vy, vz);

        var local = body.LocalVelocity();

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), local) < 1e-4f, $"local velocity {local}");
    }

    [Fact]
    public void Bounds_of_renderers_enclose_each_one_as_placed()
    {
        // The assertions rely on a cube one unit wide. The second, at x = 4 with scale 2, covers 3
        // to 5 on X and -1 to 1 on Y and Z, which gives the merged corners below.
        var near = Renderer(Vector3.Zero, 1f);
        var far = Renderer(new Vector3(4f, 0f, 0f), 2f);

        var one = new[] { near }.GetBounds();
        Assert.Equal(new Vector3(-0.5f), one.Min);
        Assert.Equal(new Vector3(0.5f), one.Max);

        var both = new[] { near, far }.GetBounds();
        Assert.Equal(new Vector3(-0.5f, -1f, -1f), both.Min);
        Assert.Equal(new Vector3(5f, 1f, 1f), both.Max);
    }

    [Fact]
    public void Bounds_of_no_renderers_is_an_empty_box_and_an_error()
    {
        // Empty input is reported through the log and answered with a default box, so callers get
        // no exception.
        Assert.Equal(default, Array.Empty<MeshRenderer>().GetBounds());
        Assert.True(_host.Logged(LogLevel.Error, "GetBounds needs at least one renderer"));
    }

    private static MeshRenderer Renderer(Vector3 position, float scale)
    {
        var sceneObject = new SceneObject("Renderer");
        sceneObject.Transform.Position = position;
        sceneObject.Transform.LocalScale = new Vector3(scale);
        sceneObject.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        return sceneObject.AddComponent<MeshRenderer>();
    }

    private sealed class Spot : Component
    {
    }
}
