/*
 * Checks the ray casts, sphere casts and sphere overlaps that ask the physics world what lies
 * along a path or within a radius. Each test places colliders at positions whose distances can be
 * worked out by hand, calls the static query methods, and compares hits, order and distance.
 * Queries that fill a buffer return how many entries they wrote, so only that many are read.
 * Static scenes are mostly queried straight after building; tests step the host where bodies must
 * move or a changed transform must be picked up.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Three walls across +z at 2, 5 and 8, the middle one a trigger on layer 3.</summary>
    private (BoxCollider Near, BoxCollider Middle, BoxCollider Far) Walls()
    {
        // Each wall is 0.5 thick, so the faces towards the origin lie at z = 1.75, 4.75 and 7.75.
        var near = PhysicsBuilder.StaticBox(new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f), "near");
        var middle = PhysicsBuilder.StaticBox(new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), "middle", layer: 3, trigger: true);
        var far = PhysicsBuilder.StaticBox(new Vector3(0, 0, 8), new Vector3(4, 4, 0.5f), "far");
        return (near, middle, far);
    }

    [Fact]
    public void Raycast_reports_the_nearest_surface_with_point_normal_and_distance()
    {
        var (near, _, _) = Walls();
        Assert.True(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        Assert.Equal(1.75f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 1.75f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Null(hit.RigidBody);
        // A limit of 1.5 ends short of the face at 1.75, so the same ray now finds nothing.
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1.5f));
        Assert.False(Physics3D.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, -1, new[] { "near", "middle", "far" })]
    [InlineData(QueryTriggerInteraction.Ignore, -1, new[] { "near", "far" })]
    [InlineData(QueryTriggerInteraction.Collide, 1 << 3, new[] { "middle" })]
    [InlineData(QueryTriggerInteraction.Collide, 1, new[] { "near", "far" })]
    public void NonAlloc_casts_return_all_hits_nearest_first_filtered_by_mask_and_triggers(QueryTriggerInteraction triggers, int mask, string[] expected)
    {
        // The mask has one bit per layer: -1 takes all layers, 1 << 3 only the middle wall's layer
        // 3, and 1 only layer 0 with the other two. The trigger option then filters separately.
        Walls();
        var buffer = new RaycastHit[8];
        int n = Physics3D.RaycastNonAlloc(new Vector3(0.3f, 0.2f, -1f), Vector3.UnitZ, buffer, 50f, mask, triggers);
        Assert.Equal(expected, buffer.Take(n).Select(h => h.Collider!.Name));

        // The buffer is reused, so entries beyond n may be left over from the ray cast; Take(n)
        // keeps them out.
        n = Physics3D.SphereCastNonAlloc(new Vector3(0.3f, 0.2f, -1f), 0.5f, Vector3.UnitZ, buffer, 50f, mask, triggers);
        Assert.Equal(expected, buffer.Take(n).Select(h => h.Collider!.Name));
        for (int i = 1; i < n; i++) Assert.True(buffer[i - 1].Distance <= buffer[i].Distance);
    }

    [Fact]
    public void A_full_buffer_keeps_the_nearest_hits()
    {
        Walls();
        var two = new RaycastHit[2];
        // Three walls are hit but only two fit. The result counts what was stored, and the
        // farthest hit is the one dropped.
        Assert.Equal(2, Physics3D.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 50f, -1, QueryTriggerInteraction.Collide));
        Assert.Equal(new[] { "near", "middle" }, two.Select(h => h.Collider!.Name));
        // An empty buffer is allowed and gives 0.
        Assert.Equal(0, Physics3D.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Array.Empty<RaycastHit>()));
    }

    [Fact]
    public void Global_trigger_setting_applies_when_the_query_does_not_say()
    {
        Walls();
        var buffer = new RaycastHit[8];
        // No trigger option is passed, so the global setting decides: three hits with the middle
        // trigger counted, two once it is switched off.
        Assert.Equal(3, Physics3D.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 50f, -1));
        Physics3D.QueriesHitTriggers = false;
        Assert.Equal(2, Physics3D.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 50f, -1));
    }

    [Fact]
    public void Sphere_cast_hits_what_a_thin_ray_misses_and_reports_the_surface_point()
    {
        // The ball's nearest side is 1.2 - 0.5 = 0.7 from the z axis: out of reach for a ray,
        // within reach of a sphere of radius 1.
        var ball = PhysicsBuilder.StaticSphere(new Vector3(1.2f, 0, 6), 0.5f);
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        Assert.True(Physics3D.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(ball, hit.Collider);
        // At contact the cast sphere's centre is one cast radius, 1, from the hit point; adding
        // the ball's 0.5 gives 1.5, the distance between the two centres.
        Assert.Equal(1.5f, Vector3.Distance(hit.Point, new Vector3(0, 0, hit.Distance)) + 0.5f, 2);
        Assert.Equal(0.5f, Vector3.Distance(hit.Point, new Vector3(1.2f, 0, 6)), 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void Sphere_casts_find_scenery_and_awake_bodies_beside_their_path(float radius)
    {
        // Small spheres just inside or just outside the swept radius, alternating scenery and awake bodies.
        var expected = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // False for i = 2 and i = 5, one piece of scenery and one body, so both kinds have a
            // near miss.
            bool inside = i % 3 != 2;
            // The small spheres have radius 0.3: 0.25 beyond the swept radius they reach 0.05 into
            // the path, at 0.45 they stay 0.15 outside it.
            float side = radius + (inside ? 0.25f : 0.45f);
            string name = $"s{i}";
            // Sides change in pairs, two left then two right, so scenery and bodies both appear on
            // each side. Each z is 7 farther on, which makes creation order the nearest-first
            // order too.
            var position = new Vector3(i % 4 < 2 ? -side : side, 0, 3 + i * 7);
            if (i % 2 == 0)
            {
                PhysicsBuilder.StaticSphere(position, 0.3f, name);
            }
            else
            {
                var body = PhysicsBuilder.SphereBody(position, 0.3f, name);
                // Without gravity the bodies keep their place beside the path while the host
                // steps.
                body.UseGravity = false;
            }

            if (inside) expected.Add(name);
        }

        _host.Step(2);
        var buffer = new RaycastHit[16];
        int n = Physics3D.SphereCastNonAlloc(Vector3.Zero, radius, Vector3.UnitZ, buffer, 60f);
        Assert.Equal(expected, buffer.Take(n).Select(h => h.Collider!.Name));
        Assert.True(Physics3D.SphereCast(Vector3.Zero, radius, Vector3.UnitZ, out var first, 60f));
        Assert.Equal("s0", first.Collider!.Name);
    }

    /// <summary>Enough falling bodies that casts walk the awake grid, checked where the bodies are now, step after step.</summary>
    [Fact]
    public void Casts_find_many_awake_bodies_where_the_last_step_left_them()
    {
        var bodies = new List<RigidBody>();
        // The boxes are 1 wide and stand 2 apart along z, so a cast aimed at one passes its
        // neighbours, whatever their heights.
        for (int i = 0; i < 40; i++) bodies.Add(PhysicsBuilder.BoxBody(new Vector3(0f, 20f + (i % 5), i * 2f), name: $"b{i}"));
        for (int round = 0; round < 4; round++)
        {
            _host.Step(12);
            foreach (int i in new[] { 0, 17, 39 })
            {
                // Read after the steps, so the cast is aimed at where the body is now; a query
                // still using an older place would miss or give a wrong distance.
                var at = bodies[i].Position;
                Assert.True(Physics3D.Raycast(new Vector3(-30f, at.Y, at.Z), Vector3.UnitX, out var hit, 100f));
                Assert.Equal($"b{i}", hit.Collider!.Name);
                // From x = -30 to the box's side at -0.5 is 29.5.
                Assert.Equal(29.5f, hit.Distance, 2);
                Assert.True(Physics3D.SphereCast(new Vector3(at.X, at.Y + 30f, at.Z), 0.3f, -Vector3.UnitY, out hit, 100f));
                Assert.Equal($"b{i}", hit.Collider!.Name);
            }
        }

        // Proves the casts really met moving bodies: none fell asleep, and each is more than 2
        // below its starting height.
        for (int i = 0; i < bodies.Count; i++) Assert.True(!bodies[i].IsSleeping && bodies[i].Position.Y < 18f + (i % 5));

        // Placed from code, it is found at its new place before any step.
        bodies[17].Position = new Vector3(60f, 5f, 60f);
        Assert.True(Physics3D.Raycast(new Vector3(30f, 5f, 60f), Vector3.UnitX, out var moved, 100f));
        Assert.Equal("b17", moved.Collider!.Name);
    }

    [Fact]
    public void Sphere_cast_reports_colliders_it_starts_in_at_distance_zero_but_a_ray_from_inside_ignores_them()
    {
        var box = PhysicsBuilder.StaticBox(Vector3.Zero, new Vector3(2, 2, 2));
        var buffer = new RaycastHit[4];
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        // The sphere starts 0.2 from the face at z = 1 with a radius of 0.5, so it already
        // overlaps the box.
        Assert.Equal(1, Physics3D.SphereCastNonAlloc(new Vector3(0, 0, 1.2f), 0.5f, Vector3.UnitZ, buffer, 10f));
        Assert.Same(box, buffer[0].Collider);
        Assert.Equal(0f, buffer[0].Distance);
        // An overlap at the start reports the reversed cast direction as its normal, here -z,
        // although the nearest face looks towards +z.
        Assert.Equal(-Vector3.UnitZ, buffer[0].Normal);
    }

    /// <summary>
    /// Starting clear of a box but within its radius of two faces' planes (beside an edge or a corner), a
    /// sphere cast toward the box meets the rounded edge or corner; moving away it meets nothing.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, 1.4f, 0.0657f)]
    [InlineData(1.3f, 1.3f, 1.3f, 0.0196f)]
    public void Sphere_cast_starting_beside_an_edge_or_corner_meets_it(float x, float y, float z, float distance)
    {
        var box = PhysicsBuilder.StaticBox(Vector3.Zero, new Vector3(2f));
        var start = new Vector3(x, y, z);
        // The nearest point of the box is (1, 0, 1) on an edge when y is 0, otherwise the corner
        // (1, 1, 1); the cast is aimed straight at it.
        var toward = -Vector3.Normalize(start - new Vector3(1f, y == 0f ? 0f : 1f, 1f));
        Assert.True(Physics3D.SphereCast(start, 0.5f, toward, out var hit, 10f));
        Assert.Same(box, hit.Collider);
        // The gap to the nearest point less the radius: for the edge, 0.4 on two axes gives 0.5657
        // - 0.5 = 0.0657; for the corner, 0.3 on three gives 0.5196 - 0.5 = 0.0196.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(0.5f, Vector3.Distance(start + toward * hit.Distance, hit.Point), 3);
        Assert.False(Physics3D.SphereCast(start, 0.5f, -toward, out _, 10f));
    }

    [Fact]
    public void Casts_hit_rotated_boxes_capsules_and_mesh_triangles()
    {
        var rotated = PhysicsBuilder.StaticBox(new Vector3(0, 0, 5), Vector3.One, "rotated");
        rotated.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The rotation was changed after the collider was made, so the world is stepped before the
        // cast relies on it.
        _host.Step(2);
        Assert.True(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // Turned by 45 degrees, the cube points an edge at the ray, half a diagonal or 0.707 in
        // front of its centre.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.Distance, 3);

        var capsuleObject = new SceneObject("capsule");
        capsuleObject.Transform.Position = new Vector3(10, 0, 0);
        var capsule = capsuleObject.AddComponent<CapsuleCollider>();
        // Lays the capsule along z. The ray comes down 0.3 from its middle and still meets the
        // full radius of 0.5, hence 4.5; a rounded end there would be only 0.4 high.
        capsule.Direction = 2;
        Assert.True(Physics3D.Raycast(new Vector3(10, 5, 0.3f), -Vector3.UnitY, out hit, 20f));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);

        var meshObject = new SceneObject("mesh");
        meshObject.Transform.Position = new Vector3(-10, 0, 0);
        var mesh = meshObject.AddComponent<MeshCollider>();
        mesh.SetTriangles([new(-1, 0, -1), new(1, 0, -1), new(0, 0, 1)], [0, 1, 2]);
        Assert.True(Physics3D.Raycast(new Vector3(-10, 3, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(0, hit.TriangleIndex);
        // This point is inside the triangle's bounding rectangle but outside the triangle, which
        // is only 0.05 wide to each side at z = 0.9, so testing bounds alone would wrongly report
        // a hit.
        Assert.False(Physics3D.Raycast(new Vector3(-10.5f, 3, 0.9f), -Vector3.UnitY, out _, 20f));
        // The slanted edge is about 0.4 from the same line, within the sphere's radius of 0.5.
        Assert.True(Physics3D.SphereCast(new Vector3(-10.5f, 3, 0.9f), 0.5f, -Vector3.UnitY, out hit, 20f));
        Assert.Same(mesh, hit.Collider);
    }

    [Fact]
    public void A_mesh_collider_over_a_mesh_answers_casts_and_holds_bodies_on_its_bounds()
    {
        var go = new SceneObject("remains");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 2);
        var collider = go.AddComponent<MeshCollider>();
        // With the object's scale the 4 by 2 by 4 mesh becomes 8 by 2 by 8 around y = 1: its top
        // is at y = 2 and its sides at x = 4 and -4, which gives the distances 8 and 6 below. Six
        // faces of two triangles make the 12.
        collider.SharedMesh = Emberwake.Engine.Rendering.MeshPrimitives.Box(new Vector3(4, 2, 4));
        Assert.Equal(12, collider.TriangleCount);
        Assert.True(Physics3D.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.True(Physics3D.Raycast(new Vector3(-10, 1, 0), Vector3.UnitX, out hit));
        Assert.Equal(6f, hit.Distance, 3);
        Assert.Equal(new Vector3(4, 2, 4) * new Vector3(2, 1, 2), collider.Bounds.Size);

        var box = PhysicsBuilder.BoxBody(new Vector3(1, 4, 1));
        _host.RunUntil(() => box.IsSleeping, 600);
        // The unit box comes to rest on the top at y = 2, so its centre is at 2.5.
        Assert.Equal(2.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_and_respects_the_buffer()
    {
        PhysicsBuilder.StaticSphere(new Vector3(0, 0, 1), 0.5f, "a");
        PhysicsBuilder.StaticBox(new Vector3(2, 0, 0), Vector3.One, "b");
        PhysicsBuilder.StaticBox(new Vector3(9, 0, 0), Vector3.One, "far");
        var buffer = new Collider[4];
        // Sphere "a" comes as near as 0.5 and box "b" as near as 1.5, both within 1.6; "far"
        // starts at 8.5.
        int n = Physics3D.OverlapSphereNonAlloc(Vector3.Zero, 1.6f, buffer);
        Assert.Equal(new[] { "a", "b" }, buffer.Take(n).Select(c => c.Name));
        // Two colliders touch, but the result is limited to the one slot there is.
        Assert.Equal(1, Physics3D.OverlapSphereNonAlloc(Vector3.Zero, 1.6f, new Collider[1]));
    }

    [Fact]
    public void Disabled_colliders_and_moved_scenery_are_seen_after_the_next_step()
    {
        var wall = PhysicsBuilder.StaticBox(new Vector3(0, 0, 3), Vector3.One);
        wall.Enabled = false;
        // No step lies between the switch and the query, so turning a collider off or on shows at
        // once; the moved transform below is queried only after stepping.
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Enabled = true;
        Assert.True(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Transform.Position = new Vector3(5, 0, 3);
        _host.Step(2);
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Physics3D.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _));
        SceneObject.Destroy(wall.SceneObject);
        _host.Step();
        Assert.False(Physics3D.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Endless_rays_and_zero_directions_end_cleanly()
    {
        PhysicsBuilder.StaticBox(new Vector3(0, 0, 300), Vector3.One);
        // No length is given, and the default still reaches a box 300 away.
        Assert.True(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(299.5f, hit.Distance, 2);
        // A zero direction gives no hit instead of an exception. The diagonal after it is not of
        // unit length and stays in the plane z = 0, so it never nears the box.
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics3D.Raycast(Vector3.Zero, new Vector3(1, 1, 0), out _));
    }

    /// <summary>
    /// Casts along the plane of a face or an edge: the bounds test sees zero times infinity there, and such a
    /// cast must still reach the shape test rather than be thrown out early.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.5f, 0f, 0f, true, 4.5f)]
    [InlineData(-5f, 0.5f, 0.5f, 0f, true, 4.5f)]
    [InlineData(-5f, -0.5f, -0.5f, 0f, true, 4.5f)]
    [InlineData(-5f, 0.5001f, 0f, 0f, false, 0f)]
    [InlineData(-5f, 0.75f, 0f, 0.25f, true, 4.5f)]
    [InlineData(-5f, 0.7501f, 0f, 0.25f, false, 0f)]
    public void Casts_grazing_a_face_plane_reach_the_shape_test(float x, float y, float z, float radius, bool hits, float distance)
    {
        // The unit cube's faces lie at 0.5, so y = 0.5 runs exactly in the top face's plane and
        // counts as a hit, while 0.5001 misses. With radius 0.25 the same limit moves out to 0.75.
        PhysicsBuilder.StaticBox(Vector3.Zero, Vector3.One);
        var buffer = new RaycastHit[4];
        var origin = new Vector3(x, y, z);
        // A radius of 0 in the data selects the ray cast; the other rows use the sphere cast.
        int n = radius > 0f
            ? Physics3D.SphereCastNonAlloc(origin, radius, Vector3.UnitX, buffer, 20f)
            : Physics3D.RaycastNonAlloc(origin, Vector3.UnitX, buffer, 20f);
        Assert.Equal(hits ? 1 : 0, n);
        // The grazing sphere touches only once its centre is level with the cube's edge at x =
        // -0.5, so it travels 4.5 like the rays, not 4.25 as it would head on.
        if (hits) Assert.Equal(distance, buffer[0].Distance, 3);
    }
}
