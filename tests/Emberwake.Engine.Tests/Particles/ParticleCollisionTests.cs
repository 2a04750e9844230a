using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

public class ParticleCollisionTests
{
    /// <summary>One particle shot along +z at 10 units/s towards a wall at z = 4.9 facing the emitter.</summary>
    private static (SimulationRig Rig, SceneObject Wall) Jet(ParticleCollisionResponse response, int wallLayer = 3)
    {
        var rig = new SimulationRig();
        rig.Main.StartSpeed = 10f;
        rig.Main.Duration = 10f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 1));
        rig.Gravity = Vector3.Zero;
        rig.Position = new Vector3(1f, 2f, 0f);
        rig.Collision.Enabled = true;
        rig.Collision.Radius = 0f;
        rig.Collision.Response = response;
        rig.Collision.SendCollisionMessages = true;
        rig.Collision.CollidesWith = new LayerMask(1 << wallLayer);
        var wall = TestObjects.Named("Wall");
        rig.World.Add(wall, new Vector3(0f, 0f, 4.9f), new Vector3(0f, 0f, -1f), wallLayer);
        return (rig, wall);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void A_killing_hit_records_one_event_at_the_surface_and_removes_the_particle(ParticleSimulationSpace space)
    {
        var (rig, wall) = Jet(ParticleCollisionResponse.Kill);
        rig.Main.SimulationSpace = space;
        rig.Play();

        var events = new List<ParticleCollisionEvent>();
        var frames = 0;
        while (rig.Simulation.CollisionEvents.Length == 0 && frames < 60)
        {
            rig.Step(1);
            frames++;
        }

        // 4.9 units at 10 units/s: the hit lands in the 30th frame.
        Assert.Equal(30, frames);
        Assert.Equal(1, rig.Simulation.GetCollisionEvents(wall, events));
        var hit = events[0];
        Assert.Equal(1f, hit.Intersection.X, 4);
        Assert.Equal(2f, hit.Intersection.Y, 4);
        Assert.Equal(4.9f, hit.Intersection.Z, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(10f, hit.Velocity.Z, 4);
        Assert.Same(wall, hit.Other);
        Assert.Equal(0, rig.Simulation.Count);

        rig.Step(1);
        Assert.Equal(0, rig.Simulation.GetCollisionEvents(wall, events));
        Assert.Empty(events);
    }

    [Fact]
    public void A_bounce_reverses_the_speed_into_the_surface_scaled_by_bounciness()
    {
        var (rig, _) = Jet(ParticleCollisionResponse.Bounce);
        rig.Collision.Bounciness = 0.5f;
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Play();
        rig.Step(30);
        Assert.Equal(1, rig.Simulation.Count);
        Assert.Equal(4.9f, rig.Simulation.LiveParticles[0].Position.Z, 3);

        rig.Step(60);
        // Back towards the emitter at 5 units/s for a second.
        Assert.Equal(-0.1f, rig.Simulation.LiveParticles[0].Position.Z, 2);
    }

    [Fact]
    public void Layers_outside_the_mask_and_a_disabled_module_let_particles_through()
    {
        var (rig, wall) = Jet(ParticleCollisionResponse.Kill, wallLayer: 3);
        rig.Collision.CollidesWith = new LayerMask(1 << 4);
        rig.Play();
        rig.Step(60);
        Assert.Equal(1, rig.Simulation.Count);

        rig.Collision.CollidesWith = new LayerMask(-1);
        rig.Collision.Enabled = false;
        var gathers = rig.World.Gathers;
        rig.Step(1);
        Assert.Equal(gathers, rig.World.Gathers);
        Assert.Equal(1, rig.Simulation.Count);
        Assert.Equal(0, rig.Simulation.GetCollisionEvents(wall, []));
    }

    [Fact]
    public void Events_are_grouped_by_object_and_capped_without_sparing_particles()
    {
        var rig = new SimulationRig();
        rig.Main.StartSpeed = 10f;
        rig.Gravity = Vector3.Zero;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 8));
        rig.Shape.Enabled = true;
        rig.Shape.ShapeType = ParticleShapeType.Box;
        rig.Shape.BoxSize = new Vector3(2f, 0f, 0f);
        rig.Collision.Enabled = true;
        rig.Collision.Response = ParticleCollisionResponse.Kill;
        rig.Collision.SendCollisionMessages = true;
        rig.Collision.MaxCollisionEvents = 5;
        var left = TestObjects.Named("Left");
        var right = TestObjects.Named("Right");
        // Two half-walls are modelled as two planes at different depths; the nearer wins per ray.
        rig.World.Add(left, new Vector3(0f, 0f, 1f), -Vector3.UnitZ);
        rig.World.Add(right, new Vector3(0f, 0f, 1.05f), -Vector3.UnitZ);
        rig.Play();
        var frames = 0;
        while (rig.Simulation.CollisionEvents.Length == 0 && frames++ < 60)
        {
            rig.Step(1);
        }

        Assert.Equal(0, rig.Simulation.Count);
        Assert.Equal(5, rig.Simulation.CollisionEvents.Length);
        var into = new List<ParticleCollisionEvent>();
        Assert.Equal(5, rig.Simulation.GetCollisionEvents(left, into));
        Assert.Equal(0, rig.Simulation.GetCollisionEvents(right, into));
        Assert.True(rig.Simulation.IsFirstEventFor(0));
        Assert.False(rig.Simulation.IsFirstEventFor(3));
    }
}
