/*
 * Runs the physics engine through a TestHost and checks where bodies end up, how fast they move
 * and when they sleep. Each test builds its scene with PhysicsBuilder or SceneObject, advances
 * _host by frames or seconds, then reads poses and velocities. The scene calls are never handed
 * the host, so scene and host are tied together only by the host being current. Expected values
 * come from simple mechanics at 60 steps per second, with tolerances where the solver may settle
 * slightly off and exact equality where nothing may move.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Physics;

public sealed class SimulationTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, theory rows included, so each
    /// case gets its own host and Dispose ends it before bodies can leak into the next case.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("box")]
    [InlineData("tilted box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_dropped_body_comes_to_rest_on_the_ground_and_sleeps(string kind)
    {
        PhysicsBuilder.Ground();
        RigidBody body;
        float restHeight;
        switch (kind)
        {
            case "box":
                body = PhysicsBuilder.BoxBody(new Vector3(0, 3, 0));
                restHeight = 0.5f;
                break;
            // Has to land and settle flat on a face: a unit box balanced on an edge would have its
            // centre near 0.71, which fails the 0.5 check below.
            case "tilted box":
                body = PhysicsBuilder.BoxBody(new Vector3(0, 3, 0), rotation: Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f));
                restHeight = 0.5f;
                break;
            case "sphere":
                body = PhysicsBuilder.SphereBody(new Vector3(0, 3, 0));
                // Friction does not stop a ball that rolls without slipping, so angular drag is
                // what bleeds off any roll and lets it fall asleep within the limit.
                body.AngularDrag = 2f;
                restHeight = 0.5f;
                break;
            default:
                var go = new SceneObject("capsule");
                go.Transform.Position = new Vector3(0, 3, 0);
                // 1.2 rad is about 69 degrees from upright, so the capsule tips onto its side and
                // its centre rests one radius above the ground. Standing on its end it would sit
                // higher than 0.5.
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
                body = go.AddComponent<RigidBody>();
                go.AddComponent<CapsuleCollider>().Height = 2f;
                restHeight = 0.5f;
                break;
        }

        // The limit is 480 frames, 8 seconds of simulated time.
        _host.RunUntil(() => body.IsSleeping, 60 * 8);
        // Precision 1 rounds both values to one decimal, so a small sink into the ground or a
        // contact gap still passes.
        Assert.Equal(restHeight, body.Transform.Position.Y, 1);
        Assert.InRange(MathF.Abs(body.Transform.Position.X), 0f, 1.5f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The pose is compared exactly over 30 more frames, because a sleeping body must not move
        // at all and a tolerance would hide slow creep.
        var before = body.Transform.Position;
        _host.Step(30);
        Assert.Equal(before, body.Transform.Position);
    }

    [Fact]
    public void A_stack_of_boxes_stands_and_falls_asleep()
    {
        PhysicsBuilder.Ground();
        var boxes = new RigidBody[5];
        // The 1.01 spacing leaves 1 cm gaps, so the boxes never start overlapping and get pushed
        // apart. The top box starts at 4.54 and should settle at 4.5.
        for (int i = 0; i < boxes.Length; i++) boxes[i] = PhysicsBuilder.BoxBody(new Vector3(0, 0.5f + i * 1.01f, 0), name: $"b{i}");
        _host.RunUntil(() => boxes.All(b => b.IsSleeping), 60 * 10);
        for (int i = 0; i < boxes.Length; i++)
        {
            var p = boxes[i].Transform.Position;
            Assert.Equal(0.5f + i, p.Y, 1);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.05f);
        }
    }

    [Fact]
    public void Bodies_fall_with_gravity_drag_slows_them_and_gravity_can_be_off()
    {
        var falling = PhysicsBuilder.SphereBody(new Vector3(0, 100, 0));
        var draggy = PhysicsBuilder.SphereBody(new Vector3(5, 100, 0));
        draggy.Drag = 2f;
        var floating = PhysicsBuilder.SphereBody(new Vector3(10, 100, 0));
        floating.UseGravity = false;
        // There is no ground here, so all three spheres are free for the whole second.
        _host.StepSeconds(1f);
        // Precision 0 compares whole units, -9.81 as -10 and 95.095 as 95, which leaves room for
        // the error of integrating in discrete steps.
        Assert.Equal(-9.81f, falling.Velocity.Y, 0);
        Assert.Equal(100f - 0.5f * 9.81f, falling.Transform.Position.Y, 0);
        // Linear drag of 2 would give a speed near 4.905 * (1 - e^-2), about 4.2, inside the
        // allowed 1 to 5.9. The upper bound on Y proves that the sphere still falls.
        Assert.InRange(draggy.Velocity.Y, falling.Velocity.Y * 0.6f, -1f);
        Assert.Equal(100f, floating.Transform.Position.Y);
    }

    [Fact]
    public void An_impulse_at_a_point_off_centre_gives_spin_and_one_through_the_centre_does_not()
    {
        var spun = PhysicsBuilder.BoxBody(new Vector3(0, 10, 0));
        var pushed = PhysicsBuilder.BoxBody(new Vector3(5, 10, 0));
        spun.UseGravity = false;
        pushed.UseGravity = false;
        _host.Step(2);

        // A push along +x at the top of the box turns it about -z.
        spun.AddForceAtPosition(new Vector3(1, 0, 0), spun.Position + new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        pushed.AddForceAtPosition(new Vector3(1, 0, 0), pushed.Position, ForceMode.Impulse);
        // Read before any further step, so an impulse has to change the velocity during the call
        // itself. An impulse of 1 giving a speed of 1 also relies on the box having mass 1.
        Assert.Equal(1f, spun.Velocity.X, 3);
        // The torque is (0, 0.5, 0) x (1, 0, 0) = (0, 0, -0.5). A uniform unit cube of mass 1 has
        // inertia 1/6, giving about -3 rad/s, well past the bound.
        Assert.True(spun.AngularVelocity.Z < -1f, $"angular {spun.AngularVelocity}");
        Assert.Equal(0f, spun.AngularVelocity.X, 3);
        Assert.Equal(Vector3.Zero, pushed.AngularVelocity);
        _host.Step(10);
        Assert.NotEqual(Quaternion.Identity, spun.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, pushed.Transform.Rotation);
        // Ten steps at speed 1 cover about 0.17.
        Assert.True(spun.Transform.Position.X > 0.1f);
    }

    /// <summary>
    /// The expected speeds assume the mass of 2 set in the body: Impulse gives 2 / 2,
    /// VelocityChange ignores mass, Force gives 2 / 2 over one step of 1/60 s, and Acceleration
    /// gives 2 over one step. Changing the mass means changing the Impulse and Force rows.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f, 1f / 60f)]
    [InlineData(ForceMode.Acceleration, 2f, 2f / 60f)]
    public void Force_modes_scale_by_mass_and_step_as_documented(ForceMode mode, float amount, float expectedSpeed)
    {
        var body = PhysicsBuilder.SphereBody(new Vector3(0, 10, 0));
        body.UseGravity = false;
        body.Mass = 2f;
        _host.Step(2);
        body.AddForce(new Vector3(amount, 0, 0), mode);
        // Two steps follow a single call, yet Force and Acceleration expect the gain of just one.
        // A force that was not cleared after its step would give 2/60 instead of 1/60.
        _host.Step(2);
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    [Fact]
    public void Angular_velocity_is_capped_by_its_maximum()
    {
        var body = PhysicsBuilder.BoxBody(new Vector3(0, 10, 0));
        body.UseGravity = false;
        body.MaxAngularVelocity = 3f;
        body.AngularVelocity = new Vector3(0, 100, 0);
        // No step runs between the write and this read, so the cap must already hold on the
        // property and not only inside the solver.
        Assert.Equal(3f, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_without_being_pushed()
    {
        PhysicsBuilder.Ground();
        var pusher = PhysicsBuilder.BoxBody(new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), "pusher");
        pusher.IsKinematic = true;
        var crate = PhysicsBuilder.BoxBody(new Vector3(0, 0.5f, 0), name: "crate");
        // The crate is left to fall asleep first, so the pusher also has to wake it on contact.
        _host.RunUntil(() => crate.IsSleeping, 300);
        var start = pusher.Position;
        for (int frame = 0; frame < 90; frame++)
        {
            // 0.05 per frame is 3 units per second. Ninety frames carry the pusher from -2 to
            // about 2.5, and it reaches the crate when its centre passes -1.
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            _host.Step();
        }

        // Two touching unit boxes have centres 1 apart, so 0.9 allows 0.1 of overlap but fails if
        // the pusher moves through the crate.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate {crate.Transform.Position} pusher {pusher.Transform.Position}");
        Assert.True(crate.Transform.Position.X > 1f);
        Assert.Equal(start.Y, pusher.Transform.Position.Y, 4);
        Assert.Equal(0f, pusher.Transform.Position.Z, 4);
        Assert.Equal(Quaternion.Identity, pusher.Transform.Rotation);
    }

    [Fact]
    public void A_body_resting_on_a_removed_support_wakes_and_falls()
    {
        PhysicsBuilder.Ground();
        var shelf = PhysicsBuilder.StaticBox(new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), "shelf");
        var box = PhysicsBuilder.BoxBody(new Vector3(0, 2.7f, 0));
        _host.RunUntil(() => box.IsSleeping, 300);
        // The shelf's top is at 2 + 0.1, and half the box adds 0.5.
        Assert.Equal(2.6f, box.Transform.Position.Y, 1);
        // The box is asleep and touches nothing else, so it falls only if losing the shelf wakes
        // it.
        shelf.Enabled = false;
        // Stops just above the resting height of 0.5, so IsSleeping is read before the box has
        // time to settle and sleep again.
        _host.RunUntil(() => box.Transform.Position.Y < 0.6f, 120);
        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        PhysicsBuilder.Ground();
        var ghost = PhysicsBuilder.BoxBody(new Vector3(0, 2, 0));
        ghost.SceneObject.Layer = 8;
        Physics3D.IgnoreLayerCollision(8, 0);
        // Set as (8, 0) and read as (0, 8): the pair has no order.
        Assert.True(Physics3D.GetIgnoreLayerCollision(0, 8));
        _host.StepSeconds(1.5f);
        // Resting on the ground would leave the box at 0.5, while a free fall of 1.5 s drops it
        // about 11, so below -1 it can only have passed through.
        Assert.True(ghost.Transform.Position.Y < -1f);
        Physics3D.IgnoreLayerCollision(8, 0, false);
        Assert.False(Physics3D.GetIgnoreLayerCollision(8, 0));
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_and_a_static_body_stays_put()
    {
        PhysicsBuilder.Ground();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.AddComponent<RigidBody>();
        var child = new SceneObject("leg", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var leg = child.AddComponent<BoxCollider>();
        // The body's own object has no collider, so the child's collider has to find it by looking
        // up the hierarchy.
        Assert.Same(body, leg.AttachedRigidBody);
        _host.RunUntil(() => body.IsSleeping, 400);
        // The leg hangs 1 below the root and its half height is 0.5, so the root stands at 1.5.
        Assert.Equal(1.5f, root.Transform.Position.Y, 1);

        var statue = PhysicsBuilder.BoxBody(new Vector3(5, 3, 0));
        statue.IsStatic = true;
        _host.StepSeconds(1f);
        Assert.Equal(3f, statue.Transform.Position.Y);
    }

    [Fact]
    public void Nested_bodies_each_follow_their_own_simulation()
    {
        PhysicsBuilder.Ground();
        var parent = PhysicsBuilder.BoxBody(new Vector3(0, 3, 0), name: "parent");
        var child = new SceneObject("child", parent.Transform);
        // This sets the world position, so relative to the parent the child sits at (3, 3, 0).
        child.Transform.Position = new Vector3(3, 6, 0);
        var childBody = child.AddComponent<RigidBody>();
        child.AddComponent<BoxCollider>();
        // A collider belongs to the nearest body at or above it, not to the topmost one.
        Assert.Same(childBody, child.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Same(parent, parent.GetComponent<BoxCollider>()!.AttachedRigidBody);
        _host.RunUntil(() => parent.IsSleeping && childBody.IsSleeping, 600);
        Assert.Equal(new Vector3(0, 0.5f, 0), parent.Transform.Position, new Vector3Comparer(0.05f));
        // The child falls 5.5 while its parent falls 2.5. The parent's movement must not be added
        // to the child's, so both are checked in world space.
        Assert.Equal(new Vector3(3, 0.5f, 0), child.Transform.Position, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void Removing_a_body_leaves_its_colliders_as_scenery()
    {
        var body = PhysicsBuilder.BoxBody(new Vector3(0, 10, 0));
        var box = body.GetComponent<BoxCollider>()!;
        _host.Step(3);
        // Destroys the component alone; the object and its box collider stay. The step that
        // follows gives the removal a frame to take effect before anything is checked.
        SceneObject.Destroy(body);
        _host.Step();
        Assert.Null(box.AttachedRigidBody);
        var y = box.Transform.Position.Y;
        _host.StepSeconds(0.5f);
        Assert.Equal(y, box.Transform.Position.Y);
        // The scene has no ground, so the orphaned collider is the only thing the ray can hit,
        // which proves it is still known to queries.
        Assert.True(Physics3D.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void A_ball_joint_keeps_its_pin_while_the_body_swings_and_joined_limbs_do_not_collide()
    {
        var bob = PhysicsBuilder.BoxBody(new Vector3(0, 5, 0), new Vector3(0.2f, 2f, 0.2f), "bob");
        var pin = bob.SceneObject.AddComponent<BallJoint>();
        // With no ConnectedBody the joint pins to a fixed point in the world: the top end of the
        // 2-high box, at (0, 6, 0).
        pin.Anchor = new Vector3(0, 1, 0);
        bob.Velocity = new Vector3(3, 0, 0);
        float maxX = 0f;
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            var top = bob.Transform.TransformPoint(new Vector3(0, 1, 0));
            // Checked after each step, so a brief stretch during the swing fails even if the joint
            // recovers later.
            Assert.True(Vector3.Distance(top, new Vector3(0, 6, 0)) < 0.05f, $"pin drifted to {top}");
            maxX = MathF.Max(maxX, bob.Transform.Position.X);
        }

        Assert.True(maxX > 0.3f, "it swung");

        // Two overlapping limbs joined at their shared end fall as one and never push each other apart.
        PhysicsBuilder.Ground();
        // The upper limb spans 2.5 to 3.5 and the lower 1.6 to 2.6, so they overlap by 0.1. Both
        // anchors start at 2.55, so the joint is satisfied from the first step.
        var upper = PhysicsBuilder.BoxBody(new Vector3(10, 3, 0), new Vector3(0.3f, 1f, 0.3f), "upper");
        var lower = PhysicsBuilder.BoxBody(new Vector3(10, 2.1f, 0), new Vector3(0.3f, 1f, 0.3f), "lower");
        var knee = lower.SceneObject.AddComponent<BallJoint>();
        knee.Anchor = new Vector3(0, 0.45f, 0);
        knee.ConnectedBody = upper;
        _host.StepSeconds(3f);
        var a = lower.Transform.TransformPoint(new Vector3(0, 0.45f, 0));
        var b = upper.Transform.TransformPoint(new Vector3(0, -0.45f, 0));
        Assert.True(Vector3.Distance(a, b) < 0.05f, $"knee apart by {Vector3.Distance(a, b)}");
        // Stacked upright, the upper limb's centre would be at 0.5 + 0.9 = 1.4, so the bound of
        // 1.2 means the pair has fallen over or folded.
        Assert.True(upper.Transform.Position.Y < 1.2f && lower.Transform.Position.Y < 1.2f);
    }

    /// <summary>
    /// Compares by distance, since resting positions are never exact. Equality within a tolerance
    /// cannot be hashed consistently, so the constant hash keeps the rule that equal values share a
    /// hash code.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
