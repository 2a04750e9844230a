/*
 * Checks that trigger and collision messages arrive once per touch, on both objects, and with the
 * right data. Recorders on the scene objects collect the messages while the tests move kinematic
 * bodies in small steps, let boxes fall asleep, or fly a trigger by its transform. Most scenes
 * come from the shared builders, and the trigger crossing has its own helper pair: one sets up the
 * zone and the mover, the other carries the body along x while stepping the host. Logs keep
 * growing through a test, so later assertions list the earlier messages as well.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Physics;

public sealed class MessageTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        public List<string> Log { get; } = [];

        /// <summary>
        /// Kept beside the text log so a test can look into the contacts and velocity of a hit;
        /// entry 0 belongs to the first "hit" line.
        /// </summary>
        public List<Collision> Collisions { get; } = [];

        public override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);

        public override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);

        public override void OnCollisionEnter(Collision collision)
        {
            Log.Add("hit " + collision.Collider.Name);
            Collisions.Add(collision);
        }
    }

    /// <summary>A trigger volume at the origin and a kinematic body moved through it along x.</summary>
    private (Recorder Zone, Recorder Mover, RigidBody Body) Crossing()
    {
        // The zone reaches from x = -1 to 1 and the mover's radius is 0.25, so they overlap while
        // the body's x lies between -1.25 and 1.25; the start at -4 is well outside.
        var zone = PhysicsBuilder.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "zone", trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<Recorder>();
        var body = PhysicsBuilder.SphereBody(new Vector3(-4, 0, 0), 0.25f, "mover");
        body.IsKinematic = true;
        return (zoneLog, body.SceneObject.AddComponent<Recorder>(), body);
    }

    private void Move(RigidBody body, float toX, int frames)
    {
        // The start is read once, and y and z are kept from it, so a body placed at another height
        // stays there while it travels.
        var from = body.Position;
        for (int i = 1; i <= frames; i++)
        {
            // The cast to float avoids integer division, which would give 0 for every frame but
            // the last and turn the glide into one jump.
            body.MovePosition(Vector3.Lerp(from, new Vector3(toX, from.Y, from.Z), i / (float)frames));
            _host.Step();
        }
    }

    [Fact]
    public void Trigger_enter_and_exit_reach_both_objects_exactly_once_per_overlap()
    {
        var (zone, mover, body) = Crossing();
        Move(body, 0f, 30);
        // Twenty steps at rest inside the zone show that a lasting overlap does not send enter
        // again.
        _host.Step(20);
        Assert.Equal(new[] { "enter mover" }, zone.Log);
        Assert.Equal(new[] { "enter zone" }, mover.Log);

        // Leaving on the far side ends the first overlap, so coming back counts as a second one
        // with its own enter.
        Move(body, 4f, 30);
        Move(body, 0f, 30);
        Assert.Equal(new[] { "enter mover", "exit mover", "enter mover" }, zone.Log);
        Assert.Equal(new[] { "enter zone", "exit zone", "enter zone" }, mover.Log);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_sends_exit_once()
    {
        var (zone, mover, body) = Crossing();
        Move(body, 0f, 20);
        var sphere = body.GetComponent<SphereCollider>()!;
        // The body stays at x = 0; only its collider goes away, and that alone has to end the
        // overlap for both sides.
        sphere.Enabled = false;
        _host.Step(3);
        Assert.Equal(new[] { "enter mover", "exit mover" }, zone.Log);
        Assert.Equal(new[] { "enter zone", "exit zone" }, mover.Log);

        // Switched on again in the same place, it starts a new overlap without moving, which gives
        // the destruction below something to end.
        sphere.Enabled = true;
        _host.Step(3);
        SceneObject.Destroy(body.SceneObject);
        _host.Step(3);
        Assert.Equal(new[] { "enter mover", "exit mover", "enter mover", "exit mover" }, zone.Log);
    }

    [Fact]
    public void Two_static_colliders_never_trigger_and_a_sleeping_body_inside_stays_inside()
    {
        var zone = PhysicsBuilder.StaticBox(Vector3.Zero, new Vector3(4, 4, 4), "zone", trigger: true);
        var log = zone.SceneObject.AddComponent<Recorder>();
        // The rock lies wholly inside the zone yet leaves no "enter rock", and it is also the
        // floor the crate comes to rest on.
        PhysicsBuilder.StaticBox(new Vector3(0, -1.5f, 0), new Vector3(1, 1, 1), "rock");
        var box = PhysicsBuilder.BoxBody(new Vector3(0, 1, 0), name: "crate");
        _host.RunUntil(() => box.IsSleeping, 400);
        // Sixty steps with the crate asleep: sleeping must count neither as leaving nor as
        // entering again.
        _host.Step(60);
        Assert.Equal(new[] { "enter crate" }, log.Log);
        box.WakeUp();
        // At 40 m/s for half a second the crate travels about 20 m, far beyond the zone's face at
        // z = 2.
        box.AddForce(new Vector3(0, 0, 40), ForceMode.VelocityChange);
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter crate", "exit crate" }, log.Log);
    }

    [Fact]
    public void Collision_enter_is_sent_once_with_contacts_and_relative_velocity()
    {
        var ground = PhysicsBuilder.Ground();
        var groundLog = ground.SceneObject.AddComponent<Recorder>();
        var body = PhysicsBuilder.BoxBody(new Vector3(0, 2, 0), name: "crate");
        var log = body.SceneObject.AddComponent<Recorder>();
        _host.RunUntil(() => body.IsSleeping, 400);
        Assert.Equal(new[] { "hit Ground" }, log.Log);
        Assert.Equal(new[] { "hit crate" }, groundLog.Log);

        var c = log.Collisions[0];
        Assert.Same(ground, c.Collider);
        // The ground has a collider but no rigid body, so the crate's collision names none, while
        // the ground's own collision below names the crate.
        Assert.Null(c.RigidBody);
        Assert.InRange(c.ContactCount, 1, 4);
        foreach (var p in c.Contacts)
        {
            // The normal points from the other collider towards the receiver: up, for a crate
            // landing on the ground.
            Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}");
            Assert.InRange(p.Point.Y, -0.1f, 0.1f);
        }

        // Falling 1.5 m gives about 5.4 m/s downward when it lands.
        Assert.InRange(c.RelativeVelocity.Y, -6f, -4.5f);
        Assert.Same(body, groundLog.Collisions[0].RigidBody);
        // Each side gets the velocity from its own point of view, so the ground sees the same
        // speed with the opposite sign.
        Assert.InRange(groundLog.Collisions[0].RelativeVelocity.Y, 4.5f, 6f);
    }

    [Fact]
    public void Kinematic_bodies_touch_scenery_and_triggers_follow_the_layer_matrix()
    {
        PhysicsBuilder.Ground();
        var (zone, _, body) = Crossing();
        var log = body.SceneObject.GetComponent<Recorder>()!;
        // With radius 0.25 at height 0.1 the sphere sinks 0.15 into the ground. It reports the hit
        // but is not pushed out, as the unchanged height shows.
        body.MovePosition(new Vector3(-4, 0.1f, 0));
        _host.Step(5);
        Assert.Equal(new[] { "hit Ground" }, log.Log);
        Assert.Equal(0.1f, body.Position.Y, 4);
        log.Log.Clear();

        body.SceneObject.Layer = 9;
        // The zone is on layer 0, the builder's default, so ignoring the pair 9 and 0 must keep
        // the mover's whole crossing silent.
        Physics3D.IgnoreLayerCollision(9, 0);
        Move(body, 0f, 20);
        Assert.Empty(zone.Log);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear()
    {
        var (zone, _, body) = Crossing();
        zone.SceneObject.AddComponent<Thrower>();
        // Added after the thrower, so it stands behind the failing receiver on the same object and
        // its log shows that delivery carried on.
        var late = zone.SceneObject.AddComponent<Recorder>();
        Move(body, 0f, 20);
        Assert.Equal(new[] { "enter mover" }, late.Log);
        Assert.Contains(_host.Log, e => e.Message.Contains("OnTriggerEnter"));
    }

    [Fact]
    public void A_trigger_moved_by_its_transform_hits_a_still_kinematic_body_once()
    {
        // A projectile: a trigger without a body flown by setting its position every frame.
        var target = PhysicsBuilder.BoxBody(new Vector3(0, 0, 10), name: "target");
        target.IsKinematic = true;
        var targetLog = target.SceneObject.AddComponent<Recorder>();
        // One second without movement lets the target fall asleep, so the shot has to be noticed
        // by a sleeping body.
        _host.StepSeconds(1f);
        Assert.True(target.IsSleeping);
        var shot = PhysicsBuilder.StaticSphere(Vector3.Zero, 0.2f, "shot", trigger: true);
        var shotLog = shot.SceneObject.AddComponent<Recorder>();
        for (int i = 0; i < 60; i++)
        {
            // Each step covers 0.25 and the two overlap while the shot is within 0.7 of z = 10.
            // That is five steps, z = 9.5 to 10.5, which must give one enter, not five.
            shot.Transform.Position += new Vector3(0, 0, 0.25f);
            _host.Step();
        }

        Assert.Equal(new[] { "enter target", "exit target" }, shotLog.Log);
        Assert.Equal(new[] { "enter shot", "exit shot" }, targetLog.Log);
    }

    [Fact]
    public void Cloned_bodies_and_colliders_join_the_world_on_their_own()
    {
        PhysicsBuilder.Ground();
        var template = SceneObject.CreateTemplate("crate");
        template.AddComponent<RigidBody>().Mass = 3f;
        var box = template.AddComponent<BoxCollider>();
        // A box 2 high rests with its centre at y = 1, so the heights below show that each clone
        // has a working collider of the copied size.
        box.Size = new Vector3(1, 2, 1);
        box.IsTrigger = false;
        var a = SceneObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(4, 3, 0), Quaternion.Identity);
        _host.StepSeconds(3f);
        Assert.Equal(1f, a.Transform.Position.Y, 1);
        Assert.Equal(1f, b.Transform.Position.Y, 1);
        Assert.Equal(3f, a.GetComponent<RigidBody>()!.Mass);
        Assert.NotSame(a.GetComponent<RigidBody>(), b.GetComponent<RigidBody>());
        // The clone's collider must be tied to the clone's own body, not to the template's.
        Assert.Same(a.GetComponent<RigidBody>(), a.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // Holds only if the template is still at the origin: although it carries a rigid body, it
        // has not fallen with its clones.
        Assert.Equal(new Vector3(0, 3, 0), template.Transform.Position + new Vector3(0, 3, 0));
    }

    /// <summary>
    /// Fails on each enter, to stand for a receiver with a broken handler.
    /// </summary>
    private sealed class Thrower : Component
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
