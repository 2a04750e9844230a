/*
 * Drives kinematic and falling bodies through triggers and against solid colliders, then checks
 * which messages each side received. Listeners are small behaviours placed on the scene objects:
 * one counts enters and exits and switches something off inside the enter handler, the other
 * writes each message to a list in arrival order. A test builds its scene, attaches its listeners
 * before the first step, moves a body and steps the host, since messages are only looked for after
 * stepping. Whole logs are compared, so a repeated or missing message fails as surely as a wrong
 * one.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Physics;

/// <summary>Who still hears a step's messages once a handler has switched something off, and the contact exits.</summary>
public sealed class MessageDeliveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, theory rows
    /// included, starts with its own host and disposes it afterwards.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    public enum Reaction
    {
        DeactivateObject,
        DisableCollider,
        DisableBehaviour,
        DestroyObject,
        DestroyBehaviour,
        DestroyCollider,
    }

    /// <summary>A pickup that reacts to the first thing it touches.</summary>
    private sealed class Pickup : Behaviour
    {
        /// <summary>
        /// Must be set before the first step; left alone it is DeactivateObject, the enum's zero
        /// value.
        /// </summary>
        public Reaction Reaction;
        public int Enters;
        public int Exits;

        public override void OnTriggerEnter(Collider other)
        {
            // Counted before the reaction runs, so an enter is recorded even when the reaction
            // destroys this behaviour or its object.
            Enters++;
            switch (Reaction)
            {
                case Reaction.DeactivateObject: SceneObject.SetActive(false); break;
                case Reaction.DisableCollider: GetComponent<Collider>()!.Enabled = false; break;
                case Reaction.DisableBehaviour: Enabled = false; break;
                case Reaction.DestroyObject: SceneObject.Destroy(SceneObject); break;
                case Reaction.DestroyBehaviour: SceneObject.Destroy(this); break;
                case Reaction.DestroyCollider: SceneObject.Destroy(GetComponent<Collider>()); break;
            }
        }

        public override void OnTriggerExit(Collider other) => Exits++;
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Log { get; } = [];

        public override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);

        public override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);

        public override void OnCollisionEnter(Collision collision) => Log.Add("hit " + collision.Collider.Name);

        public override void OnCollisionExit(Collision collision)
        {
            // An exit carries no contact points. The check stands before the log entry, so if it
            // fails the "left" line is missing too and the test's log comparison breaks.
            Assert.Equal(0, collision.ContactCount);
            Log.Add("left " + collision.Collider.Name);
        }
    }

    /// <summary>A kinematic body with two colliders on two child objects, both reaching the pickup in the same step.</summary>
    private RigidBody TwoColliderBody(Vector3 position)
    {
        var root = new SceneObject("dragon");
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // Both parts are built alike with no offset between them, so the two spheres coincide and
        // one move brings two collider pairs into contact together.
        foreach (var name in new[] { "head", "jaw" })
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(root.Transform, false);
            part.AddComponent<SphereCollider>().Radius = 0.4f;
        }

        return body;
    }

    [Theory]
    [InlineData(Reaction.DeactivateObject)]
    [InlineData(Reaction.DisableCollider)]
    [InlineData(Reaction.DisableBehaviour)]
    [InlineData(Reaction.DestroyObject)]
    [InlineData(Reaction.DestroyBehaviour)]
    [InlineData(Reaction.DestroyCollider)]
    public void A_pickup_that_switches_itself_off_on_enter_hears_one_enter_for_a_two_collider_body(Reaction reaction)
    {
        // The spheres touch the pickup within 0.5 + 0.4 = 0.9 of its centre, so the body is clear
        // at x = -3, overlapping at 0 and clear again at 3.
        var pickup = PhysicsBuilder.StaticSphere(Vector3.Zero, 0.5f, "pickup", trigger: true);
        var handler = pickup.SceneObject.AddComponent<Pickup>();
        handler.Reaction = reaction;
        var body = TwoColliderBody(new Vector3(-3, 0, 0));
        body.MovePosition(Vector3.Zero);
        _host.Step(3);
        // Moving out the far side gives an exit the chance to be sent; without this leg the exit
        // count would prove nothing.
        body.MovePosition(new Vector3(3, 0, 0));
        _host.Step(3);

        Assert.Equal(1, handler.Enters);

        // What switched off hears no exit either; only the disabled collider case keeps a running listener.
        Assert.Equal(reaction == Reaction.DisableCollider ? 1 : 0, handler.Exits);
    }

    [Fact]
    public void A_disabled_behaviour_hears_no_messages_and_an_enabled_one_beside_it_does()
    {
        var zone = PhysicsBuilder.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "zone", trigger: true);
        var off = zone.SceneObject.AddComponent<Recorder>();
        // Switched off before any step, so it has no chance to hear the enter.
        off.Enabled = false;
        var on = zone.SceneObject.AddComponent<Recorder>();
        var body = PhysicsBuilder.SphereBody(new Vector3(-4, 0, 0), 0.25f, "mover");
        body.IsKinematic = true;
        body.MovePosition(Vector3.Zero);
        _host.Step(2);
        body.MovePosition(new Vector3(4, 0, 0));
        _host.Step(2);

        Assert.Empty(off.Log);
        Assert.Equal(new[] { "enter mover", "exit mover" }, on.Log);
    }

    [Fact]
    public void A_body_that_leaves_the_ground_or_whose_collider_goes_sends_collision_exit_once()
    {
        var ground = PhysicsBuilder.Ground();
        var groundLog = ground.SceneObject.AddComponent<Recorder>();
        var crate = PhysicsBuilder.BoxBody(new Vector3(0, 1, 0), name: "crate");
        var log = crate.SceneObject.AddComponent<Recorder>();
        // The crate drops half a metre and has to come to rest first; 400 bounds the wait.
        _host.RunUntil(() => crate.IsSleeping, 400);
        Assert.Equal(new[] { "hit Ground" }, log.Log);

        crate.WakeUp();
        // At 8 m/s upward the crate is still about 2 m up after 0.3 s, so the log shows the exit
        // without a second landing.
        crate.Velocity = new Vector3(0, 8, 0);
        _host.StepSeconds(0.3f);
        Assert.Equal(new[] { "hit Ground", "left Ground" }, log.Log);
        Assert.Equal(new[] { "hit crate", "left crate" }, groundLog.Log);

        _host.RunUntil(() => crate.IsSleeping, 400);
        // The crate is asleep and does not move here, so the second "left Ground" can only come
        // from the collider going away.
        crate.GetComponent<BoxCollider>()!.Enabled = false;
        _host.Step(2);
        Assert.Equal(new[] { "hit Ground", "left Ground", "hit Ground", "left Ground" }, log.Log);
    }

    [Fact]
    public void A_kinematic_body_touching_a_static_wall_gets_enter_and_exit_once_per_touch_on_both_sides()
    {
        var wall = PhysicsBuilder.StaticBox(new Vector3(0, 0, 5), new Vector3(10, 4, 1), "wall");
        var wallLog = wall.SceneObject.AddComponent<Recorder>();
        var player = PhysicsBuilder.SphereBody(Vector3.Zero, 0.5f, "player");
        player.IsKinematic = true;
        var log = player.SceneObject.AddComponent<Recorder>();

        // Up to the wall, along it (still touching), away, back.
        void MoveTo(Vector3 target)
        {
            // Read once before the loop, because the position changes with each step and the
            // interpolation needs a fixed start.
            var from = player.Position;
            for (int i = 1; i <= 20; i++)
            {
                player.MovePosition(Vector3.Lerp(from, target, i / 20f));
                _host.Step();
            }

            _host.Step(2);
        }

        // The wall's near face is at z = 4.5 and the player's front at 4.1 + 0.5 = 4.6, an overlap
        // of 0.1 that is held while standing and sliding.
        MoveTo(new Vector3(0, 0, 4.1f));
        _host.Step(120);
        MoveTo(new Vector3(2, 0, 4.1f));
        Assert.Equal(new[] { "hit wall" }, log.Log);
        // At z = 2 the front is at 2.5, two units clear of the wall, which ends the touch and lets
        // the next approach count as a new one.
        MoveTo(new Vector3(2, 0, 2f));
        MoveTo(new Vector3(2, 0, 4.1f));

        Assert.Equal(new[] { "hit wall", "left wall", "hit wall" }, log.Log);
        Assert.Equal(new[] { "hit player", "left player", "hit player" }, wallLog.Log);

        // A kinematic body is never pushed back: it sits where it was moved.
        Assert.Equal(4.1f, player.Position.Z, 3);
    }
}
