using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

public class ParticleEmissionTests
{
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 30, 5)]
    [InlineData(60f, 1, 1)]
    [InlineData(25f, 120, 50)]
    [InlineData(0f, 120, 0)]
    [InlineData(1000f, 60, 1000)]
    public void Rate_over_time_emits_rate_times_elapsed_time(float rate, int frames, int expected)
    {
        var rig = new SimulationRig();
        rig.Emission.RateOverTime = rate;
        rig.Main.MaxParticles = 5000;
        rig.Play();
        rig.Step(frames);
        Assert.Equal(expected, rig.Simulation.Count);
    }

    [Fact]
    public void A_non_looping_cycle_stops_emitting_at_its_duration()
    {
        var rig = new SimulationRig();
        rig.Main.Looping = false;
        rig.Main.Duration = 0.5f;
        rig.Emission.RateOverTime = 10f;
        rig.Play();
        rig.Step(30);
        Assert.Equal(5, rig.Simulation.Count);
        Assert.False(rig.Simulation.IsEmitting);
        rig.Step(60);
        Assert.Equal(5, rig.Simulation.Count);
    }

    [Fact]
    public void A_large_step_emits_across_several_looping_cycles()
    {
        var rig = new SimulationRig();
        rig.Main.Duration = 0.25f;
        rig.Emission.RateOverTime = 8f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 3));
        rig.Play();
        rig.Step(1, dt: 1f);
        // 4 cycles: 4 bursts of 3, and 8 per second.
        Assert.Equal(20, rig.Simulation.Count);
    }

    [Fact]
    public void Start_delay_holds_emission_back()
    {
        var rig = new SimulationRig();
        rig.Main.StartDelay = 0.5f;
        rig.Emission.RateOverTime = 10f;
        rig.Play();
        rig.Step(30);
        Assert.Equal(0, rig.Simulation.Count);
        rig.Step(60);
        Assert.Equal(10, rig.Simulation.Count);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var rig = new SimulationRig();
        rig.Main.Duration = 1f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3));
        rig.Play();

        rig.Step(1);
        Assert.Equal(5, rig.Simulation.Count);
        rig.Step(28);
        Assert.Equal(5, rig.Simulation.Count);
        rig.Step(3);
        Assert.Equal(8, rig.Simulation.Count);
        rig.Step(30);
        Assert.Equal(13, rig.Simulation.Count);

        rig.Main.Looping = false;
        rig.Step(120);
        Assert.Equal(16, rig.Simulation.Count);
    }

    [Fact]
    public void Rate_over_distance_emits_per_unit_moved_along_the_path()
    {
        var rig = new SimulationRig();
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.RateOverDistance = 2f;
        rig.Play();

        rig.Step(30);
        Assert.Equal(0, rig.Simulation.Count);

        rig.Move(new Vector3(0.25f, 0f, 0f), 20);
        Assert.Equal(10, rig.Simulation.Count);
        var xs = new List<float>();
        foreach (var p in rig.Simulation.LiveParticles)
        {
            xs.Add(p.Position.X);
        }

        xs.Sort();
        for (var i = 0; i < xs.Count; i++)
        {
            Assert.Equal(0.5f * (i + 1), xs[i], 3);
        }
    }

    [Fact]
    public void Distance_moved_before_play_is_not_counted()
    {
        var rig = new SimulationRig();
        rig.Emission.RateOverTime = 0f;
        rig.Emission.RateOverDistance = 1f;
        rig.Step(1);
        rig.Position = new Vector3(100f, 0f, 0f);
        rig.Play();
        rig.Step(1);
        Assert.Equal(0, rig.Simulation.Count);
    }

    [Fact]
    public void Max_particles_caps_emission_and_dead_particles_free_room()
    {
        var rig = new SimulationRig();
        rig.Main.MaxParticles = 4;
        rig.Main.StartLifetime = 0.5f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 10));
        rig.Main.Duration = 1f;
        rig.Play();
        rig.Step(1);
        Assert.Equal(4, rig.Simulation.Count);
        rig.Step(30);
        Assert.Equal(0, rig.Simulation.Count);
        rig.Step(30);
        Assert.Equal(4, rig.Simulation.Count);
    }

    [Fact]
    public void Shapes_emit_inside_their_volume_in_the_expected_directions()
    {
        var rig = new SimulationRig();
        rig.Shape.Enabled = true;
        rig.Main.StartSpeed = 1f;
        rig.Main.MaxParticles = 500;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 300));
        rig.Gravity = Vector3.Zero;

        var cases = new (ParticleShapeType Shape, Func<Vector3, bool> Inside)[]
        {
            // Cone of radius 1 and 30 degrees: starts on the disc, so after 1/60 s it is within the disc
            // pushed forward by at most 1/60 and spread by at most sin(30) / 60.
            (ParticleShapeType.Cone, p => p.Z > 0f && p.Z <= 1f / 60f + 1e-4f && new Vector2(p.X, p.Y).Length() <= 1f + (0.5f / 60f) + 1e-4f),
            (ParticleShapeType.Sphere, p => p.Length() <= 1f + (1f / 60f) + 1e-4f),
            (ParticleShapeType.Box, p => MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 0.5f && p.Z > -0.25f && p.Z <= 0.25f + (1f / 60f) + 1e-4f),
        };

        foreach (var (shape, inside) in cases)
        {
            rig.Shape.ShapeType = shape;
            rig.Shape.Angle = 30f;
            rig.Shape.Radius = 1f;
            rig.Shape.BoxSize = new Vector3(2f, 1f, 0.5f);
            rig.Simulation.Stop(clear: true);
            rig.Play();
            rig.Step(1);
            Assert.Equal(300, rig.Simulation.Count);
            foreach (var p in rig.Simulation.LiveParticles)
            {
                Assert.True(inside(p.Position), $"{shape}: {p.Position}");
            }
        }
    }

    [Fact]
    public void Cone_directions_stay_within_its_angle_and_follow_the_rotation()
    {
        var rig = new SimulationRig();
        rig.Shape.Enabled = true;
        rig.Shape.ShapeType = ParticleShapeType.Cone;
        rig.Shape.Radius = 0f;
        rig.Shape.Angle = 20f;
        rig.Main.StartSpeed = 10f;
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Main.MaxParticles = 500;
        rig.Gravity = Vector3.Zero;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 200));
        // Turned to face +x.
        rig.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rig.Play();
        rig.Step(1);

        var widest = 0f;
        foreach (var p in rig.Simulation.LiveParticles)
        {
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Position), Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
            widest = MathF.Max(widest, angle);
        }

        Assert.InRange(widest, 10f, 20.01f);
    }
}
