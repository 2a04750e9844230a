/*
 * Shoots particles at colliders and checks where hits land, what is reported and what becomes of
 * the particle. Jet sets up a rig with one particle on a straight path, and Obstacle puts a chosen
 * shape in its way so that the same numbers fit all shapes. Tests change settings, call Play, then
 * step frames; the rig's probe collects the collision reports to compare with hand-worked
 * positions. At 60 frames per second and speed 10, a particle covers 1/6 of a unit per frame,
 * which the expected frame counts rest on.
 */
using System.Numerics;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;

namespace Emberwake.Engine.Tests.Particles;

public class ParticleCollisionTests
{
    public enum Target
    {
        Box,
        Sphere,
        Capsule,
        Mesh,
    }

    /// <summary>One particle shot from (1, 2, 0) along +z at 10 units/s, colliding with everything.</summary>
    private static ParticleRig Jet(ParticleCollisionResponse response)
    {
        // A single burst with no continuous rate gives exactly one particle, and without gravity
        // its path stays straight. The caller owns the rig and must dispose it.
        var rig = new ParticleRig();
        rig.Main.StartSpeed = 10f;
        rig.Main.Duration = 10f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 1));
        rig.Gravity = Vector3.Zero;
        rig.System.Transform.Position = new Vector3(1f, 2f, 0f);
        var collision = rig.System.Collision;
        collision.Enabled = true;
        // With no radius the particle touches at its centre, so the hit is at the surface itself
        // and not short of it.
        collision.Radius = 0f;
        collision.Response = response;
        collision.SendCollisionMessages = true;
        return rig;
    }

    /// <summary>A solid whose surface facing the jet crosses its path at z = 4.9.</summary>
    private static SceneObject Obstacle(Target target, int layer = 0, bool trigger = false)
    {
        var obstacle = new SceneObject(target.ToString()) { Layer = layer };
        Collider collider;
        switch (target)
        {
            case Target.Sphere:
                // Centre 6 less radius 1.1 puts the near side at 4.9.
                obstacle.Transform.Position = new Vector3(1f, 2f, 6f);
                collider = obstacle.AddComponent<SphereCollider>();
                ((SphereCollider)collider).Radius = 1.1f;
                break;
            case Target.Capsule:
                obstacle.Transform.Position = new Vector3(1f, 2f, 6f);
                var capsule = obstacle.AddComponent<CapsuleCollider>();
                // The long axis has to lie across the jet: a capsule 6 high pointing along z would
                // reach forward to z = 3 instead of 4.9.
                capsule.Direction = 0;
                capsule.Radius = 1.1f;
                capsule.Height = 6f;
                collider = capsule;
                break;
            case Target.Mesh:
                var mesh = obstacle.AddComponent<MeshCollider>();
                // The object stays at the origin, so the vertices are world positions. Both
                // triangles are wound with their cross product towards -z, facing the jet, and the
                // path at (1, 2) crosses the second one.
                mesh.SetTriangles(
                    [new(-5f, -5f, 4.9f), new(5f, -5f, 4.9f), new(5f, 5f, 4.9f), new(-5f, 5f, 4.9f)],
                    [0, 2, 1, 0, 3, 2]);
                collider = mesh;
                break;
            default:
                // Centre 5.4 less half the depth of 1 gives 4.9; the width of 20 covers the jet
                // although the box is not centred on it.
                obstacle.Transform.Position = new Vector3(0f, 0f, 5.4f);
                var box = obstacle.AddComponent<BoxCollider>();
                box.Size = new Vector3(20f, 20f, 1f);
                collider = box;
                break;
        }

        collider.IsTrigger = trigger;
        return obstacle;
    }

    [Theory]
    [InlineData(Target.Box, ParticleSimulationSpace.World)]
    [InlineData(Target.Box, ParticleSimulationSpace.Local)]
    [InlineData(Target.Sphere, ParticleSimulationSpace.World)]
    [InlineData(Target.Capsule, ParticleSimulationSpace.Local)]
    [InlineData(Target.Mesh, ParticleSimulationSpace.World)]
    public void A_killing_hit_is_reported_once_with_the_surface_point_and_removes_the_particle(Target target, ParticleSimulationSpace space)
    {
        using var rig = Jet(ParticleCollisionResponse.Kill);
        // The emitter stands at (1, 2, 0), so simulating in local space and expecting the same
        // intersection below shows that events carry world coordinates.
        rig.Main.SimulationSpace = space;
        var obstacle = Obstacle(target);
        rig.System.Play();

        var frames = rig.Host.RunUntil(() => rig.Probe.Collisions.Count > 0, 60);

        // 4.9 units at 10 units/s: the hit lands in the 30th frame.
        Assert.Equal(30, frames);
        var (_, other, events) = Assert.Single(rig.Probe.Collisions);
        Assert.Same(obstacle, other);
        var hit = Assert.Single(events);
        Assert.Equal(1f, hit.Intersection.X, 3);
        Assert.Equal(2f, hit.Intersection.Y, 3);
        Assert.Equal(4.9f, hit.Intersection.Z, 3);
        // The sign is left open, while size 1 shows that the normal lies along z.
        Assert.Equal(1f, MathF.Abs(hit.Normal.Z), 3);
        // The velocity is the one on arrival, before the response acts on it.
        Assert.Equal(10f, hit.Velocity.Z, 3);
        Assert.Same(obstacle, hit.Other);
        Assert.Equal(0, rig.Count);

        rig.Step(5);
        Assert.Single(rig.Probe.Collisions);
        // Events last for the frame of the hit; asking again five frames later yields none, and
        // the reports have not grown.
        Assert.Equal(0, rig.System.GetCollisionEvents(obstacle, events));
    }

    [Fact]
    public void A_reporting_system_keeps_room_for_its_hits_while_its_collision_is_off()
    {
        using var rig = Jet(ParticleCollisionResponse.Kill);
        var obstacle = Obstacle(Target.Box);

        // As the dragon's breath in its ray mode: sized at load with collision off, switched on later.
        rig.System.Collision.Enabled = false;
        // Called while collision is off, this still has to make room for collision events, or
        // switching the module on would allocate later.
        rig.System.Reserve();
        rig.System.Play();
        rig.Step(5);
        rig.System.Collision.Enabled = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // These frames take the particle to about 1.7 units, well short of the box, so the
        // measurement covers the search for hits and not a report.
        rig.Step(5);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        rig.Host.RunUntil(() => rig.Probe.Collisions.Count > 0, 60);
        Assert.Same(obstacle, Assert.Single(rig.Probe.Collisions).Other);
    }

    [Fact]
    public void A_turned_box_reports_the_slanted_face_and_its_normal()
    {
        using var rig = Jet(ParticleCollisionResponse.Kill);
        // Shifted 0.2 off the box centre so the particle meets a flat face. At x = 1 it would
        // strike the vertical edge, where two normals are equally right.
        rig.System.Transform.Position = new Vector3(1.2f, 2f, 0f);
        var box = new SceneObject("Turned");
        box.Transform.Position = new Vector3(1f, 2f, 6f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        rig.System.Play();
        rig.Host.RunUntil(() => rig.Probe.Collisions.Count > 0, 60);

        // Seen from above the box is a diamond |dx| + |dz| <= sqrt 2 around its centre.
        var hit = Assert.Single(rig.Probe.Collisions[0].Events);
        // On the diamond |dz| = 1.414 - 0.2 = 1.214, so the hit lies at about z = 4.786.
        Assert.Equal(6f - (MathF.Sqrt(2f) - 0.2f), hit.Intersection.Z, 3);
        Assert.Equal(1.2f, hit.Intersection.X, 3);
        var expected = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        Assert.True(Vector3.Distance(expected, hit.Normal) < 1e-3f, hit.Normal.ToString());
    }

    [Fact]
    public void A_bounce_reverses_the_speed_into_the_surface_scaled_by_bounciness()
    {
        using var rig = Jet(ParticleCollisionResponse.Bounce);
        rig.System.Collision.Bounciness = 0.5f;
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        Obstacle(Target.Box);
        rig.System.Play();
        rig.Step(30);
        Assert.Equal(1, rig.Count);
        // The surface is reached after 0.49 seconds, within frame 30. The particle ends that frame
        // on the surface; using up the remaining 0.01 seconds at the bounced speed would have put
        // it at 4.85.
        Assert.Equal(4.9f, rig.System.LiveParticles[0].Position.Z, 3);

        rig.Step(60);
        // Back towards the emitter at 5 units/s for a second.
        Assert.Equal(-0.1f, rig.System.LiveParticles[0].Position.Z, 2);
        Assert.Single(rig.Probe.Collisions);
    }

    [Fact]
    public void Other_layers_triggers_a_disabled_module_and_silenced_messages_let_particles_through_or_unreported()
    {
        using var rig = Jet(ParticleCollisionResponse.Kill);
        // Two different reasons let the particle pass: the box is on a layer outside the mask, and
        // the sphere is on the right layer but is a trigger.
        rig.System.Collision.CollidesWith = new LayerMask(1 << 4);
        Obstacle(Target.Box, layer: 3);
        var trigger = Obstacle(Target.Sphere, layer: 4, trigger: true);
        rig.System.Play();
        rig.Step(60);
        Assert.Equal(1, rig.Count);
        Assert.Empty(rig.Probe.Collisions);

        // Behind the particle now; nothing ahead on layer 3 either once the module is off.
        SceneObject.Destroy(trigger);
        // Now the mask would accept the box, so the disabled module alone explains why the
        // particle gets through.
        rig.System.Collision.CollidesWith = LayerMask.Everything;
        rig.System.Collision.Enabled = false;
        // Clearing removes the particle from the first run; otherwise the count after the restart
        // would include it.
        rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        rig.System.Play();
        rig.Step(60);
        Assert.Equal(1, rig.Count);

        rig.System.Collision.Enabled = true;
        rig.System.Collision.SendCollisionMessages = false;
        rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        rig.System.Play();
        rig.Step(60);
        // Turning off messages silences the report but not the response: the particle is still
        // killed.
        Assert.Equal(0, rig.Count);
        Assert.Empty(rig.Probe.Collisions);
    }

    /// <summary>
    /// Eight particles reach two boxes in one frame, with the event limit set below the number of
    /// hits.
    /// </summary>
    [Fact]
    public void Each_object_hit_in_a_frame_is_reported_once_with_only_its_events_up_to_the_cap()
    {
        using var rig = Jet(ParticleCollisionResponse.Kill);
        rig.System.Transform.Position = Vector3.Zero;
        rig.Emission.SetBursts(new ParticleBurst(0f, 8));
        rig.System.Shape.Enabled = true;
        rig.System.Shape.ShapeType = ParticleShapeType.Box;
        // Particles start along a line from x = -1 to 1. The left box covers the negative half and
        // the right box the positive half.
        rig.System.Shape.BoxSize = new Vector3(2f, 0f, 0f);
        rig.System.Collision.MaxCollisionEvents = 5;
        var left = new SceneObject("Left");
        // The faces lie at 0.9 and 0.95. Frame 5 ends at 0.83 and frame 6 at 1.0, so both are
        // reached in the same frame.
        left.Transform.Position = new Vector3(-5f, 0f, 1.4f);
        left.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        var right = new SceneObject("Right");
        right.Transform.Position = new Vector3(5f, 0f, 1.45f);
        right.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        rig.System.Play();
        rig.Host.RunUntil(() => rig.Probe.Collisions.Count > 0, 60);

        Assert.Equal(0, rig.Count);
        var reports = rig.Probe.Collisions;
        // The random draw may put all recorded hits on one side, so one report is as valid as two.
        Assert.InRange(reports.Count, 1, 2);
        Assert.Equal(reports.Count, reports.Select(r => r.Other).Distinct().Count());
        // The cap of 5 is shared by all objects hit in the frame, not granted to each. It limits
        // events alone, since all 8 particles are gone.
        Assert.Equal(5, reports.Sum(r => r.Events.Count));
        Assert.All(reports, r => Assert.All(r.Events, e => Assert.Same(r.Other, e.Other)));
        Assert.All(reports, r => Assert.All(r.Events, e => Assert.Equal(r.Other == left ? 0.9f : 0.95f, e.Intersection.Z, 3)));
    }

    [Fact]
    public void Among_many_colliders_exactly_the_particles_in_line_with_a_post_hit_it()
    {
        using var rig = Jet(ParticleCollisionResponse.Kill);
        rig.System.Transform.Position = Vector3.Zero;
        rig.Main.MaxParticles = 400;
        rig.Emission.SetBursts(new ParticleBurst(0f, 300));
        rig.System.Shape.Enabled = true;
        rig.System.Shape.ShapeType = ParticleShapeType.Box;
        rig.System.Shape.BoxSize = new Vector3(6f, 0f, 0f);
        var posts = new List<(float X, SceneObject Post)>();
        for (var k = 0; k < 9; k++)
        {
            // Posts stand from -2.8 to 2.8 with gaps of 0.5 between them. Their front faces are at
            // 3.1 - 0.1 = 3.0.
            var x = -2.8f + (k * 0.7f);
            var post = new SceneObject("Post" + k);
            post.Transform.Position = new Vector3(x, 0f, 3.1f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2f, 0.2f);
            posts.Add((x, post));
        }

        rig.System.Play();
        // One frame creates the particles. They fly straight along z, so the x values read now
        // still hold when they reach the posts.
        rig.Step(1);
        var expected = new Dictionary<SceneObject, int>();
        var onAnEdge = 0;
        foreach (var p in rig.System.LiveParticles)
        {
            foreach (var (x, post) in posts)
            {
                var off = MathF.Abs(p.Position.X - x);
                // Half a post is 0.1 wide. A strip of 0.0001 on either side counts as undecided,
                // as rounding could tip such a particle both ways.
                if (off < 0.0999f)
                {
                    expected[post] = expected.GetValueOrDefault(post) + 1;
                }
                else if (off <= 0.1001f)
                {
                    onAnEdge++;
                }
            }
        }

        // The seeded draw puts no particle so close to a post's side that rounding could decide.
        Assert.Equal(0, onAnEdge);

        // Makes 41 frames in all, or about 6.8 units, which takes the particles that miss well
        // past the posts.
        rig.Step(40);
        var seen = new Dictionary<SceneObject, int>();
        foreach (var (_, other, events) in rig.Probe.Collisions)
        {
            // Hits are counted from events, so the default event limit has to hold as many as
            // arrive in one frame.
            seen[other] = seen.GetValueOrDefault(other) + events.Count;
            var postX = posts.Single(p => p.Post == other).X;
            Assert.All(events, e => Assert.Equal(3f, e.Intersection.Z, 3));
            Assert.All(events, e => Assert.InRange(e.Intersection.X, postX - 0.1001f, postX + 0.1001f));
        }

        // Guards against a draw that hits few posts and would make the comparison below nearly
        // empty.
        Assert.True(expected.Count > 5);
        foreach (var (post, count) in expected)
        {
            Assert.Equal(count, seen.GetValueOrDefault(post));
        }

        // What is left must be exactly the particles without a reported hit, so none vanished
        // unreported.
        Assert.Equal(300 - seen.Values.Sum(), rig.Count);
    }

    /// <summary>
    /// Stops and clears the system from within its own collision callback, when the system is still
    /// handling the hit. The particle must go, and the stop must be announced once.
    /// </summary>
    [Fact]
    public void A_collision_handler_may_stop_the_system_and_read_its_events()
    {
        using var rig = Jet(ParticleCollisionResponse.Bounce);
        rig.Main.StopAction = ParticleStopAction.Callback;
        var stopper = rig.System.SceneObject.AddComponent<StopOnHit>();
        stopper.System = rig.System;
        Obstacle(Target.Box);
        rig.System.Play();
        // The hit falls in frame 30; the extra frame would reveal a second callback or a second
        // stop.
        rig.Step(31);
        Assert.Equal(1, stopper.EventsSeen);
        Assert.Equal(0, rig.Count);
        Assert.Single(rig.Probe.Stops);
    }

    [Fact]
    public void A_disabled_behaviour_on_the_emitter_hears_no_particle_collision()
    {
        using var rig = Jet(ParticleCollisionResponse.Kill);
        var off = rig.System.SceneObject.AddComponent<HitCounter>();
        off.Enabled = false;
        // The enabled twin proves that a hit took place, so the zero on the disabled one means it
        // was skipped.
        var on = rig.System.SceneObject.AddComponent<HitCounter>();
        Obstacle(Target.Box);
        rig.System.Play();
        rig.Step(40);
        Assert.Equal(0, off.Hits);
        Assert.Equal(1, on.Hits);
    }

    private sealed class HitCounter : Behaviour
    {
        public int Hits { get; private set; }

        public override void OnParticleCollision(SceneObject other) => Hits++;
    }

    private sealed class StopOnHit : Component
    {
        private readonly List<ParticleCollisionEvent> _events = [];

        /// <summary>
        /// Has to be set before the first hit, because the callback uses it without a null check.
        /// </summary>
        public ParticleSystem? System { get; set; }

        public int EventsSeen { get; private set; }

        public override void OnParticleCollision(SceneObject other)
        {
            // Adds up over calls, so a repeated callback with events would push the total above
            // the 1 expected. The event list is filled again on each call.
            EventsSeen += System!.GetCollisionEvents(other, _events);
            System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        }
    }
}
