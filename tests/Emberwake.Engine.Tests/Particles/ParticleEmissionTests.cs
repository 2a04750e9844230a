/*
 * Checks how many particles a system emits, when and where, for continuous rates, bursts, distance
 * moved and shapes. Each test configures a ParticleRig, calls Play, steps frames of 1/60 second
 * and compares the live count with rate times time worked out by hand. Counts are of living
 * particles, so lifetime and MaxParticles matter: tests that do not study them rely on settings
 * that keep both out of the way. Restarting inside a test needs a clearing stop, or earlier
 * particles would be counted again.
 */
using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

public class ParticleEmissionTests
{
    /// <summary>
    /// Most rates give a fraction per frame, such as 10 / 60 or 1000 / 60 = 16.67. The exact totals
    /// require that the remainder is carried to the next frame and not rounded away.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 30, 5)]
    [InlineData(60f, 1, 1)]
    [InlineData(25f, 120, 50)]
    [InlineData(0f, 120, 0)]
    [InlineData(1000f, 60, 1000)]
    public void Rate_over_time_emits_rate_times_elapsed_time(float rate, int frames, int expected)
    {
        using var rig = new ParticleRig();
        rig.Emission.RateOverTime = rate;
        // Well above the largest case of 1000, so the cap cannot hide a wrong count.
        rig.Main.MaxParticles = 5000;
        rig.System.Play();
        rig.Step(frames);
        Assert.Equal(expected, rig.Count);
    }

    [Fact]
    public void A_non_looping_cycle_stops_emitting_at_its_duration()
    {
        using var rig = new ParticleRig();
        rig.Main.Looping = false;
        rig.Main.Duration = 0.5f;
        rig.Emission.RateOverTime = 10f;
        rig.System.Play();
        rig.Step(30);
        // 10 per second over half a second gives 5. The second check shows that the end of the
        // cycle is final without looping.
        Assert.Equal(5, rig.Count);
        Assert.False(rig.System.IsEmitting);
        rig.Step(60);
        Assert.Equal(5, rig.Count);
    }

    [Fact]
    public void A_large_step_emits_across_several_looping_cycles()
    {
        using var rig = new ParticleRig();
        rig.Main.Duration = 0.25f;
        rig.Emission.RateOverTime = 8f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 3));
        rig.System.Play();
        // The tick below is a full second long, so the limit on frame time must be raised first or
        // it could be shortened.
        rig.Host.Engine.Time.MaximumDeltaTime = 2f;
        rig.Host.Engine.Tick(1f);
        // Four cycles: four bursts of 3, and 8 per second.
        Assert.Equal(20, rig.Count);
    }

    [Fact]
    public void Start_delay_holds_emission_back()
    {
        using var rig = new ParticleRig();
        rig.Main.StartDelay = 0.5f;
        rig.Emission.RateOverTime = 10f;
        rig.System.Play();
        rig.Step(30);
        Assert.Equal(0, rig.Count);
        // Waiting out the delay counts as playing although nothing has been emitted.
        Assert.True(rig.System.IsPlaying);
        rig.Step(60);
        // Of 90 frames, 30 are delay, which leaves one second at 10 per second.
        Assert.Equal(10, rig.Count);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        using var rig = new ParticleRig();
        rig.Main.Duration = 1f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3));
        rig.System.Play();

        rig.Step(1);
        Assert.Equal(5, rig.Count);
        // 29 frames are 0.483 seconds, just before the second burst. Three more reach 0.533 and
        // add its 3 particles.
        rig.Step(28);
        Assert.Equal(5, rig.Count);
        rig.Step(3);
        Assert.Equal(8, rig.Count);
        // Frame 62 is at 1.033 seconds, so the next cycle has begun and its first burst has fired.
        rig.Step(30);
        Assert.Equal(13, rig.Count);

        // Looping is turned off during the second cycle. That cycle still finishes, adding the
        // burst at 1.5 seconds, and no third one follows: 13 + 3 = 16.
        rig.Main.Looping = false;
        rig.Step(120);
        Assert.Equal(16, rig.Count);
    }

    [Fact]
    public void Rate_over_distance_emits_per_unit_moved_spread_along_the_path()
    {
        using var rig = new ParticleRig();
        // In world space particles stay where they were emitted while the emitter moves on, so
        // their positions record the path.
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Gravity = Vector3.Zero;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.RateOverDistance = 2f;
        rig.System.Play();

        rig.Step(30);
        Assert.Equal(0, rig.Count);

        // 20 moves of 0.25 make 5 units, and 2 per unit gives 10 particles.
        rig.Move(new Vector3(0.25f, 0f, 0f), 20);
        Assert.Equal(10, rig.Count);
        var xs = new List<float>();
        foreach (var p in rig.System.LiveParticles)
        {
            xs.Add(p.Position.X);
        }

        // Sorted because the order of live particles is not what is tested; the positions should
        // run 0.5, 1.0 up to 5.0.
        xs.Sort();
        for (var i = 0; i < xs.Count; i++)
        {
            Assert.Equal(0.5f * (i + 1), xs[i], 3);
        }
    }

    [Fact]
    public void Distance_moved_before_play_or_while_stopped_is_not_counted()
    {
        using var rig = new ParticleRig();
        rig.Emission.RateOverTime = 0f;
        rig.Emission.RateOverDistance = 1f;
        rig.Step(1);
        // A jump of 100 units at 1 per unit would give 100 particles if Play did not start
        // measuring from the current position.
        rig.System.Transform.Position = new Vector3(100f, 0f, 0f);
        rig.Step(1);
        rig.System.Play();
        rig.Step(1);
        Assert.Equal(0, rig.Count);

        rig.System.Stop();
        rig.Move(new Vector3(5f, 0f, 0f), 2);
        Assert.Equal(0, rig.Count);
    }

    [Fact]
    public void A_teleport_or_a_huge_rate_fills_the_buffer_once_and_owes_nothing_afterwards()
    {
        using var rig = new ParticleRig();
        rig.Main.MaxParticles = 50;
        rig.Main.StartLifetime = 0.1f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.RateOverDistance = 10f;
        rig.System.Play();
        rig.Step(1);
        // The jump asks for about 100 million particles. Only the 50 that fit may appear, and the
        // rest must be dropped and not owed.
        rig.System.Transform.Position = new Vector3(1e7f, 0f, 0f);
        rig.Step(1);
        Assert.Equal(50, rig.Count);
        // Ten frames outlast the lifetime of 0.1 seconds, or 6 frames. A count of zero means no
        // unpaid emission refilled the buffer.
        rig.Step(10);
        Assert.Equal(0, rig.Count);

        rig.Emission.RateOverDistance = 0f;
        // Even one frame at this rate is far beyond the range of an integer, so the amount has to
        // be limited before it is used as a count.
        rig.Emission.RateOverTime = 1e30f;
        rig.Step(1);
        Assert.Equal(50, rig.Count);
        rig.Emission.RateOverTime = 0f;
        rig.Step(10);
        Assert.Equal(0, rig.Count);
    }

    [Fact]
    public void Emission_rates_can_be_changed_while_playing()
    {
        using var rig = new ParticleRig();
        rig.Emission.RateOverTime = 10f;
        rig.System.Play();
        rig.Step(30);
        rig.Emission.RateOverTime = 60f;
        rig.Step(30);
        // Half a second at 10 and half a second at 60: the new rate applies from the change on and
        // not to time already passed.
        Assert.Equal(5 + 30, rig.Count);

        // A negative rate is stored as 0.
        rig.Emission.RateOverTime = -5f;
        Assert.Equal(0f, rig.Emission.RateOverTime);
        // A disabled module emits nothing whatever its rate, and the 35 existing particles are
        // left alone.
        rig.Emission.Enabled = false;
        rig.Emission.RateOverTime = 60f;
        rig.Step(30);
        Assert.Equal(35, rig.Count);
    }

    [Fact]
    public void Max_particles_caps_emission_and_dead_particles_free_room()
    {
        using var rig = new ParticleRig();
        rig.Main.MaxParticles = 4;
        rig.Main.StartLifetime = 0.5f;
        rig.Main.Duration = 1f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 10));
        rig.System.Play();
        rig.Step(1);
        Assert.Equal(4, rig.Count);
        // Frame 31 is past the lifetime of half a second. The 6 particles that did not fit are
        // lost and do not appear once there is room.
        rig.Step(30);
        Assert.Equal(0, rig.Count);
        // Frame 61 lies in the second cycle, whose burst fills the freed room up to the cap again.
        rig.Step(30);
        Assert.Equal(4, rig.Count);

        // Lowering the cap below the live count removes the surplus on the next step.
        rig.Main.MaxParticles = 2;
        rig.Step(1);
        Assert.Equal(2, rig.Count);
    }

    [Fact]
    public void Shapes_emit_inside_their_volume()
    {
        using var rig = new ParticleRig();
        rig.System.Shape.Enabled = true;
        rig.Main.StartSpeed = 1f;
        rig.Main.MaxParticles = 500;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 300));
        rig.Gravity = Vector3.Zero;
        const float Step = 1f / 60f;
        const float Eps = 1e-4f;

        // Each test allows for one frame of travel, 1/60 unit at speed 1, because particles are
        // seen after their first step. The box needs this on z alone, since its particles move
        // straight forward.
        var cases = new (ParticleShapeType Shape, Func<Vector3, bool> Inside)[]
        {
            // A cone of radius 1 and 30 degrees starts on the disc: one step later a particle is at most
            // one step forward and half a step (sin 30) further out.
            (ParticleShapeType.Cone, p => p.Z > 0f && p.Z <= Step + Eps && new Vector2(p.X, p.Y).Length() <= 1f + (0.5f * Step) + Eps),
            (ParticleShapeType.Sphere, p => p.Length() <= 1f + Step + Eps),
            (ParticleShapeType.Box, p => MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 0.5f && p.Z > -0.25f && p.Z <= 0.25f + Step + Eps),
        };

        foreach (var (shape, inside) in cases)
        {
            rig.System.Shape.ShapeType = shape;
            rig.System.Shape.Angle = 30f;
            rig.System.Shape.Radius = 1f;
            rig.System.Shape.BoxSize = new Vector3(2f, 1f, 0.5f);
            // Clears the previous shape's particles and restarts the cycle, so the burst at time 0
            // fires again with the new shape.
            rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
            rig.System.Play();
            rig.Step(1);
            Assert.Equal(300, rig.Count);
            foreach (var p in rig.System.LiveParticles)
            {
                Assert.True(inside(p.Position), $"{shape}: {p.Position}");
            }
        }
    }

    [Fact]
    public void Cone_directions_stay_within_its_angle_and_follow_the_rotation()
    {
        using var rig = new ParticleRig();
        rig.System.Shape.Enabled = true;
        rig.System.Shape.ShapeType = ParticleShapeType.Cone;
        // With no radius all particles leave from one point, so the position after a step gives
        // the direction of flight.
        rig.System.Shape.Radius = 0f;
        rig.System.Shape.Angle = 20f;
        rig.Main.StartSpeed = 10f;
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Main.MaxParticles = 500;
        rig.Gravity = Vector3.Zero;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 200));
        // Turned to face +x.
        rig.System.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rig.System.Play();
        rig.Step(1);

        var widest = 0f;
        foreach (var p in rig.System.LiveParticles)
        {
            // Rounding can push the dot product slightly above 1, for which Acos returns NaN.
            var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Position), Vector3.UnitX), -1f, 1f);
            widest = MathF.Max(widest, MathF.Acos(cos) * 180f / MathF.PI);
        }

        // The upper bound is the cone angle with a little tolerance. The lower one makes sure that
        // directions really spread, as a straight beam would pass the upper bound too.
        Assert.InRange(widest, 10f, 20.01f);
    }
}
