/*
 * Tests the simulation's ray casts, sphere casts and sphere overlaps by asking each question
 * twice: once through the simulation, once by running the plain shape tests over a list of all
 * colliders. The add and remove helpers keep that list in step with the simulation, and Compare
 * and CompareOverlap do the checking. The random test alternates a batch of queries with a round
 * of changes, so the tree has to stay correct across updates. Other tests fix awkward cases by
 * hand: shared planes, lopsided trees, degenerate input and an empty world. One test calls the
 * node's ray test directly, without a simulation.
 */
using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Physics.Tests;

/// <summary>
/// The static query tree against brute force over every collider: same hits, same distances, same order,
/// through adds, removes, moves and bodies falling asleep and waking between queries.
/// </summary>
public sealed class StaticTreeTests
{
    private readonly Simulation _sim = new();
    /// <summary>
    /// Mirror of the colliders in the simulation and the source for brute force. A collider added
    /// to or removed from only one of the two would make later comparisons fail.
    /// </summary>
    private readonly List<ColliderProxy> _all = new();
    /// <summary>
    /// One buffer reused by every query, so it holds only the latest results, and 64 is the largest
    /// buffer a test can ask for.
    /// </summary>
    private readonly ProxyHit[] _hits = new ProxyHit[64];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Casts_and_overlaps_match_brute_force_through_adds_removes_moves_and_sleep(int seed)
    {
        // All choices come from this one seeded sequence, so a failure repeats with its seed.
        // Adding or dropping a single draw anywhere changes everything after it.
        var random = new Random(seed);
        for (int i = 0; i < 400; i++) AddScenery(random);
        var bodies = new List<BodyState>();
        for (int i = 0; i < 60; i++) bodies.Add(AddBody(random));

        for (int round = 0; round < 30; round++)
        {
            // Queries come before the changes, so the first round tests the tree as first built
            // and each later one tests it after an update.
            for (int q = 0; q < 60; q++) CheckQuery(random);
            Churn(random, bodies, round);
        }
    }

    [Fact]
    public void Casts_along_shared_faces_and_bounding_planes_find_what_brute_force_finds()
    {
        // A wall of unit boxes with shared faces on whole-number planes, cast along those planes and across them.
        for (int x = -4; x < 4; x++)
            for (int y = 0; y < 4; y++) AddBox(new Vector3(x + 0.5f, y + 0.5f, 0f), new Vector3(0.5f), Quaternion.Identity);
        // A floor whose top is at y = 0, the same plane as the underside of the wall.
        AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 0.5f, 20f), Quaternion.Identity);
        int hitsSeen = 0;
        foreach (var origin in new[] { new Vector3(0f, 1f, -5f), new Vector3(-4f, 0f, -5f), new Vector3(2f, 4f, -5f), new Vector3(0f, 2f, 5f) })
        {
            foreach (var dir in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY, new Vector3(0f, 1f, 1f) })
            {
                foreach (float radius in new[] { 0f, 0.25f })
                {
                    // The same cast runs with room for eight hits and then for one; the small
                    // buffer must still end up with the nearest.
                    hitsSeen += Compare(origin, dir, radius, 100f, -1, true, 8);
                    hitsSeen += Compare(origin, dir, radius, 100f, -1, true, 1);
                }
            }
        }

        // Along x = 0 both boxes beside the plane are met at their faces.
        Assert.Equal(2, _sim.Raycast(new Vector3(0f, 1.5f, -5f), Vector3.UnitZ, 100f, -1, true, _hits.AsSpan(0, 8)));
        // Guards against a hollow pass, in which both sides agree because neither finds anything.
        Assert.True(hitsSeen > 20);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_cast_lying_in_the_plane_between_two_children_enters_both(int axis)
    {
        // Children side by side on the plane where the given coordinate is 0, met by casts lying in that
        // plane from outside the pair, along both other axes, either way, with the zero of either sign.
        var node = new StaticTree.Node
        {
            LeftMin = Swap(new Vector3(-1f, -2f, -3f), axis),
            LeftMax = Swap(new Vector3(0f, 2f, 3f), axis),
            RightMin = Swap(new Vector3(0f, -2f, -3f), axis),
            RightMax = Swap(new Vector3(1f, 2f, 3f), axis),
            Left = 3,
            Right = ~7,
        };
        foreach (var local in new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var dir = Swap(local, axis);
            // Half the children's extent along the cast: 2 on the local Y axis, 3 on Z. Starting
            // 10 units back, the ray must enter both at 8 or 7.
            float near = local.Y != 0f ? 2f : 3f;
            var origin = -dir * 10f;
            foreach (var zero in new[] { 0f, -0f })
            {
                var d = Swap(new Vector3(zero, local.Y, local.Z), axis);
                // One over a zero of either sign is plus or minus infinity, and a bound lying in
                // the ray's own plane then gives zero times infinity, which is NaN, in a slab
                // test. Both children must be entered all the same.
                var ray = new NodeRay(origin, d, new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z), 0f);
                ray.Enter(ref node, 100f, out float left, out float right);
                Assert.Equal(10f - near, left);
                Assert.Equal(10f - near, right);
                // A length of 5 ends before either child at 7 or 8; a child that is not reached is
                // reported as positive infinity.
                ray.Enter(ref node, 5f, out left, out right);
                Assert.True(float.IsPositiveInfinity(left) && float.IsPositiveInfinity(right));
            }
        }
    }

    /// <summary>Puts the first coordinate on the given axis.</summary>
    private static Vector3 Swap(Vector3 v, int axis) => axis switch
    {
        0 => v,
        1 => new Vector3(v.Y, v.X, v.Z),
        _ => new Vector3(v.Z, v.Y, v.X),
    };

    [Fact]
    public void A_tree_grown_one_leaf_at_a_time_along_a_line_still_answers_like_brute_force()
    {
        // Leaves added in order after the first build go in one by one and make a deep, lopsided tree.
        AddBox(Vector3.Zero, new Vector3(0.4f), Quaternion.Identity);
        // This query has to come before the loop: it makes the tree exist with one leaf, so the
        // boxes that follow are added to it and not gathered into a first build.
        Assert.Equal(1, Compare(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 0f, 100f, -1, true, 4));
        for (int i = 1; i < 600; i++) AddBox(new Vector3(0f, 0f, i), new Vector3(0.4f), Quaternion.Identity);
        // The ray passes through all 600 boxes, so the buffer of 64 fills and must hold the
        // nearest ones.
        Assert.Equal(64, Compare(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 0f, 1000f, -1, true, 64));
        Assert.Equal(1, Compare(new Vector3(0f, 0f, 700f), -Vector3.UnitZ, 0.3f, 1000f, -1, true, 1));
        // z = 321.2 lies inside the box centred at 321, which reaches from 320.6 to 321.4, and
        // misses its neighbours, so exactly one hit is due.
        Assert.Equal(1, Compare(new Vector3(3f, 0f, 321.2f), -Vector3.UnitX, 0f, 1000f, -1, true, 8));
        // The sphere reaches from z = 270 to 330 and touches the 61 boxes centred there, which
        // still fit the buffer.
        CompareOverlap(new Vector3(0f, 0f, 300f), 30f, -1, true, 64);
    }

    [Fact]
    public void A_ray_in_the_plane_of_a_face_grazes_the_box_as_the_shape_test_does()
    {
        // The box's top face lies at y = 1, the height of the ray, and its near face at x = 4,
        // which gives the expected distance.
        AddBox(new Vector3(5f, 0f, 0f), new Vector3(1f), Quaternion.Identity);
        var origin = new Vector3(0f, 1f, 0f);
        Assert.Equal(1, Compare(origin, Vector3.UnitX, 0f, 100f, -1, true, 4));
        // Reads the hit that Compare has just left in the shared buffer.
        Assert.Equal(4f, _hits[0].Distance, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Degenerate_casts_find_nothing_and_endless_ones_end(float radius)
    {
        // The near face is at z = 4999, far enough out to need a very long cast.
        var far = AddBox(new Vector3(0f, 0f, 5000f), new Vector3(1f), Quaternion.Identity);
        var span = _hits.AsSpan(0, 4);
        // A zero direction, a NaN in the origin, direction or length, and a length of zero or less
        // must each give no hits, without an exception or an endless search.
        Assert.Equal(0, Cast(Vector3.Zero, Vector3.Zero, radius, 100f, span));
        Assert.Equal(0, Cast(new Vector3(float.NaN), Vector3.UnitZ, radius, 100f, span));
        Assert.Equal(0, Cast(Vector3.Zero, new Vector3(float.NaN, 0f, 1f), radius, 100f, span));
        Assert.Equal(0, Cast(Vector3.Zero, Vector3.UnitZ, radius, float.NaN, span));
        Assert.Equal(0, Cast(Vector3.Zero, Vector3.UnitZ, radius, -1f, span));
        Assert.Equal(0, Cast(Vector3.Zero, Vector3.UnitZ, radius, 0f, span));
        Assert.Equal(1, Cast(Vector3.Zero, Vector3.UnitZ, radius, float.PositiveInfinity, span));
        Assert.Same(far, span[0].Proxy);
        // The direction is only a thousandth long, yet the distance below is still in world units,
        // so the cast must normalise it. The sphere touches earlier by its radius: 4998.5 for 0.5.
        Assert.Equal(1, Cast(Vector3.Zero, Vector3.UnitZ * 1e-3f, radius, 1e30f, span));
        Assert.Equal(4999f - radius, span[0].Distance, 2);
    }

    [Fact]
    public void An_empty_world_and_an_emptied_one_answer_nothing()
    {
        var span = _hits.AsSpan(0, 4);
        // Asked before anything has been added, so the queries must cope with a tree that has
        // never held a leaf.
        Assert.Equal(0, _sim.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, -1, true, span));
        Assert.Equal(0, _sim.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, 100f, -1, true, span));
        Assert.Equal(0, _sim.OverlapSphere(Vector3.Zero, 10f, -1, true, span));
        var box = AddBox(new Vector3(0f, 0f, 3f), new Vector3(1f), Quaternion.Identity);
        Assert.Equal(1, _sim.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, -1, true, span));
        // Removed from the simulation alone, which is enough here because nothing in this test
        // reads the mirror list afterwards.
        _sim.RemoveProxy(box);
        Assert.Equal(0, _sim.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, -1, true, span));
        Assert.Equal(0, _sim.OverlapSphere(new Vector3(0f, 0f, 3f), 2f, -1, true, span));
    }

    /// <summary>
    /// Runs the simulation's cast without the brute force check, for inputs whose answer is stated
    /// outright. A radius of 0 selects the ray.
    /// </summary>
    private int Cast(Vector3 origin, Vector3 dir, float radius, float max, Span<ProxyHit> span) =>
        radius > 0f ? _sim.SphereCast(origin, radius, dir, max, -1, true, span) : _sim.Raycast(origin, dir, max, -1, true, span);

    private void CheckQuery(Random random)
    {
        // Spread a little wider than the scenery, so some queries start outside it.
        var origin = RandomPoint(random, 1.2f);
        int kind = random.Next(10);

        // Some casts start on whole-number planes and run along the axes, where bounds and faces line up.
        if (kind < 2) origin = new Vector3(MathF.Round(origin.X), MathF.Round(origin.Y), MathF.Round(origin.Z));
        // Kinds 0 and 1 run along an axis from a rounded origin, 2 and 3 along an axis from any
        // point, and the other six in a random direction.
        var dir = kind < 4
            ? Axis(random.Next(6))
            : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        float radius = random.Next(3) == 0 ? 0f : random.NextSingle() * 1.5f;
        float max = random.Next(8) == 0 ? float.PositiveInfinity : random.NextSingle() * 80f;
        int mask = random.Next(4) == 0 ? (1 << 2) | 1 : -1;
        bool triggers = random.Next(3) != 0;
        // Sizes 1 and 4 often hold fewer than all the hits, which tests that the nearest are kept;
        // 64 usually leaves room to spare.
        int buffer = random.Next(3) switch { 0 => 1, 1 => 4, _ => 64 };
        Compare(origin, dir, radius, max, mask, triggers, buffer);
        CompareOverlap(origin, random.NextSingle() * 6f, mask, triggers, buffer);
    }

    /// <summary>Runs the cast both ways and checks they agree; returns the number of hits.</summary>
    private int Compare(Vector3 origin, Vector3 dir, float radius, float max, int mask, bool triggers, int buffer)
    {
        var span = _hits.AsSpan(0, buffer);
        int n = radius > 0f
            ? _sim.SphereCast(origin, radius, dir, max, mask, triggers, span)
            : _sim.Raycast(origin, dir, max, mask, triggers, span);
        var expected = new List<(ColliderProxy Proxy, float Distance)>();
        // The shape tests are given a unit direction, while the simulation above gets the
        // direction as the caller wrote it.
        var d = Vector3.Normalize(dir);
        foreach (var p in _all)
        {
            if (!Accepted(p, mask, triggers)) continue;
            bool hit = radius > 0f
                ? ShapeQueries.SphereCast(p.Shape, origin, d, radius, max, out float t, out _, out _)
                : ShapeQueries.Ray(p.Shape, origin, d, max, out t, out _);
            if (hit && t <= max) expected.Add((p, t));
        }

        // List.Sort does not keep the order of equal distances, so the checks below never expect a
        // particular collider at a tied position.
        expected.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        string what = $"{(radius > 0f ? $"sphere r {radius}" : "ray")} from {origin} along {dir} to {max}, buffer {buffer}";
        // The simulation must fill the buffer as far as there are hits: with 7 expected, a buffer
        // of 4 gives 4 and one of 64 gives 7.
        Assert.True(Math.Min(buffer, expected.Count) == n, $"{what}: {n} hits, brute force {expected.Count}");
        for (int i = 0; i < n; i++)
        {
            // Compared without tolerance. The tree may only choose which shapes to test; it must
            // not alter the distance of a hit.
            Assert.True(expected[i].Distance == span[i].Distance, $"{what}: hit {i} at {span[i].Distance}, brute force {expected[i].Distance}");
            var proxy = span[i].Proxy;
            float distance = span[i].Distance;
            // Accepts any collider that brute force found at this distance, so ties may come in
            // either order.
            Assert.True(expected.Exists(e => e.Proxy == proxy && e.Distance == distance), $"{what}: hit {i} is not one brute force found there");
            // Without this, one collider reported twice could pass for two that are tied.
            for (int j = 0; j < i; j++) Assert.NotSame(span[j].Proxy, proxy);
        }

        return n;
    }

    private void CompareOverlap(Vector3 center, float radius, int mask, bool triggers, int buffer)
    {
        var span = _hits.AsSpan(0, buffer);
        int n = _sim.OverlapSphere(center, radius, mask, triggers, span);
        var expected = new List<float>();
        foreach (var p in _all)
        {
            // The distance of an overlap is measured from the sphere's centre to the closest point
            // on the shape.
            if (Accepted(p, mask, triggers) && ShapeQueries.Overlaps(p.Shape, center, radius, out var closest)) expected.Add(Vector3.Distance(closest, center));
        }

        // Hits must come nearest first. Only their distances are compared here, not which collider
        // each one is.
        expected.Sort();
        Assert.Equal(Math.Min(buffer, expected.Count), n);
        for (int i = 0; i < n; i++) Assert.Equal(expected[i], span[i].Distance);
    }

    /// <summary>
    /// A collider counts if its layer's bit is set in the mask and, when triggers are not wanted,
    /// it is not a trigger. A mask of -1 has every bit set.
    /// </summary>
    private static bool Accepted(ColliderProxy p, int mask, bool triggers) => (mask & (1 << p.Layer)) != 0 && (triggers || !p.IsTrigger);

    private void Churn(Random random, List<BodyState> bodies, int round)
    {
        // Now and then everything goes, then a fresh level's worth comes back in bulk.
        if (round == 12)
        {
            // Loops over a copy because Remove changes the list. Colliders that belong to a body
            // stay, so the world is not quite empty.
            foreach (var p in _all.ToArray())
            {
                if (p.Body == null) Remove(p);
            }

            // Scenery uses only layers 0 and 2, so this mask must find nothing. It also places a
            // query between the mass removal and the refill.
            Assert.Equal(0, _sim.Raycast(new Vector3(0f, 30f, 0f), -Vector3.UnitY, 100f, 1 << 5, true, _hits.AsSpan(0, 4)));
            for (int i = 0; i < 300; i++) AddScenery(random);
            return;
        }

        int adds = random.Next(25), removes = random.Next(25), moves = random.Next(25);
        for (int i = 0; i < adds; i++) AddScenery(random);
        for (int i = 0; i < removes; i++)
        {
            // The pick may be a body's collider, which is then left alone, so fewer may go than
            // were drawn. Since those colliders stay, the list never runs empty.
            var p = _all[random.Next(_all.Count)];
            if (p.Body == null) Remove(p);
        }

        for (int i = 0; i < moves; i++)
        {
            var p = _all[random.Next(_all.Count)];
            if (p.Body != null) continue;
            // One move in four is a nudge of 0.01, which hardly changes the bounds; the others
            // jump to a new place.
            p.OffsetPosition = random.Next(4) == 0 ? p.OffsetPosition + new Vector3(0.01f, 0f, 0f) : RandomPoint(random, 1f);
            // Must follow the change of position, so that the simulation takes in the new place
            // before the next query.
            _sim.Refresh(p);
        }

        foreach (var b in bodies)
        {
            // Brute force takes no notice of sleep, so the same hits are due whether a body sleeps
            // or not. A body changes state at most once per round.
            int roll = random.Next(4);
            if (roll == 0 && !b.Sleeping) _sim.Sleep(b);
            else if (roll == 1 && b.Sleeping) _sim.Wake(b);
        }
    }

    private void Remove(ColliderProxy p)
    {
        _sim.RemoveProxy(p);
        _all.Remove(p);
    }

    /// <summary>
    /// With a spread of 1, X and Z run from -30 to 30 and Y from -2.4 to 9.6.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float spread) =>
        new((random.NextSingle() - 0.5f) * 60f * spread, (random.NextSingle() - 0.2f) * 12f * spread, (random.NextSingle() - 0.5f) * 60f * spread);

    private static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>Boxes (some on whole-number planes, some turned, a few very large), balls and capsules; some triggers, some on layer 2.</summary>
    private void AddScenery(Random random)
    {
        var p = new ColliderProxy { OffsetPosition = RandomPoint(random, 1f) };
        // Of ten kinds, five are ordinary boxes, two balls, two capsules and one a long beam.
        int kind = random.Next(10);
        if (kind < 5)
        {
            p.Kind = ShapeKind.Box;
            p.LocalHalfExtents = new Vector3(0.1f + random.NextSingle() * 2f, 0.1f + random.NextSingle() * 2f, 0.1f + random.NextSingle() * 2f);
            if (random.Next(3) == 0) p.OffsetRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, 0f);
            if (random.Next(4) == 0)
            {
                // A whole-number centre with whole half sizes puts every face on a whole-number
                // plane, where the rounded casts run. The rotation is cleared because a turned box
                // would lose that.
                p.OffsetPosition = new Vector3(MathF.Round(p.OffsetPosition.X), MathF.Round(p.OffsetPosition.Y), MathF.Round(p.OffsetPosition.Z));
                p.LocalHalfExtents = new Vector3(random.Next(1, 3), random.Next(1, 3), random.Next(1, 3));
                p.OffsetRotation = Quaternion.Identity;
            }
        }
        else if (kind < 7)
        {
            p.Kind = ShapeKind.Sphere;
            p.LocalRadius = 0.1f + random.NextSingle() * 1.5f;
        }
        else if (kind < 9)
        {
            p.Kind = ShapeKind.Capsule;
            p.LocalRadius = 0.1f + random.NextSingle() * 0.6f;
            p.LocalHeight = 1f + random.NextSingle() * 3f;
            p.Direction = random.Next(3);
        }
        else
        {
            p.Kind = ShapeKind.Box;
            // Up to 45 units to either side, so one beam can span the whole field and overlap the
            // bounds of many others.
            p.LocalHalfExtents = new Vector3(5f + random.NextSingle() * 40f, 0.5f, 0.5f + random.NextSingle() * 3f);
        }

        p.IsTrigger = random.Next(8) == 0;
        p.Layer = random.Next(5) == 0 ? 2 : 0;
        // Added only once its shape, layer and trigger flag are set, so the simulation never sees
        // a half-made collider.
        _sim.AddProxy(p);
        _all.Add(p);
    }

    private ColliderProxy AddBox(Vector3 position, Vector3 halfExtents, Quaternion rotation)
    {
        var p = new ColliderProxy { Kind = ShapeKind.Box, OffsetPosition = position, LocalHalfExtents = halfExtents, OffsetRotation = rotation };
        _sim.AddProxy(p);
        _all.Add(p);
        return p;
    }

    /// <summary>A body left where it is (never stepped), awake until the churn puts it to sleep.</summary>
    private BodyState AddBody(Random random)
    {
        var b = new BodyState { Position = RandomPoint(random, 1f) };
        // The body joins the simulation before the collider that refers to it.
        _sim.AddBody(b);
        var p = new ColliderProxy { Body = b, Kind = ShapeKind.Box, LocalHalfExtents = new Vector3(0.5f) };
        _sim.AddProxy(p);
        _all.Add(p);
        return b;
    }
}
