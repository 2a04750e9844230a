using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

public class ParticleLifetimeTests
{
    private static SimulationRig OneParticle(float lifetime)
    {
        var rig = new SimulationRig();
        rig.Main.StartLifetime = lifetime;
        rig.Main.Duration = 10f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 1));
        return rig;
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Colour_over_lifetime_multiplies_the_start_colour_by_the_gradient_at_the_age(float age)
    {
        var rig = OneParticle(lifetime: 2f);
        var gradient = TestGradients.TwoKeys(new ColorRgba(1f, 1f, 1f, 1f), new ColorRgba(0f, 0.5f, 1f, 0f));
        rig.Color.Gradient = gradient;
        rig.Color.Enabled = true;
        rig.Main.StartColor = new ColorRgba(1f, 0.5f, 1f, 1f);
        rig.Play();
        rig.Step(1, dt: age * 2f);

        var expected = gradient.Evaluate(age);
        var color = rig.Simulation.LiveParticles[0].Color;
        Assert.Equal(expected.R * 1f, color.R, 3);
        Assert.Equal(expected.G * 0.5f, color.G, 3);
        Assert.Equal(expected.B * 1f, color.B, 3);
        Assert.Equal(expected.A * 1f, color.A, 3);
    }

    [Fact]
    public void Colour_over_lifetime_off_keeps_the_start_colour_and_a_new_gradient_applies_at_once()
    {
        var rig = OneParticle(lifetime: 1f);
        rig.Color.Gradient = TestGradients.TwoKeys(ColorRgba.White, ColorRgba.Black);
        rig.Play();
        rig.Step(30);
        Assert.Equal(1f, rig.Simulation.LiveParticles[0].Color.G, 3);

        rig.Color.Enabled = true;
        rig.Step(1);
        Assert.Equal(1f - (31f / 60f), rig.Simulation.LiveParticles[0].Color.G, 2);

        rig.Color.Gradient = TestGradients.TwoKeys(ColorRgba.Black, ColorRgba.Black);
        rig.Step(1);
        Assert.Equal(0f, rig.Simulation.LiveParticles[0].Color.G, 3);
    }

    [Fact]
    public void Size_over_lifetime_follows_the_curve_and_particles_die_at_their_lifetime()
    {
        var rig = OneParticle(lifetime: 1f);
        rig.Main.StartSize = 2f;
        rig.Size.Enabled = true;
        rig.Size.Curve = new ParticleCurve((0f, 0f), (0.5f, 1f), (1f, 0.5f));
        rig.Play();
        rig.Step(15);
        Assert.Equal(1f, rig.Simulation.LiveParticles[0].Size, 2);
        rig.Step(15);
        Assert.Equal(2f, rig.Simulation.LiveParticles[0].Size, 2);
        rig.Step(15);
        Assert.Equal(1.5f, rig.Simulation.LiveParticles[0].Size, 2);
        rig.Step(14);
        Assert.Equal(1, rig.Simulation.Count);
        rig.Step(1);
        Assert.Equal(0, rig.Simulation.Count);
    }

    [Fact]
    public void Curve_evaluates_between_and_beyond_its_keys()
    {
        var curve = new ParticleCurve((1f, 4f), (0.25f, 2f));
        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(3f, curve.Evaluate(0.625f), 4);
        Assert.Equal(4f, curve.Evaluate(2f));
    }

    [Fact]
    public void Local_particles_follow_the_emitter_and_world_particles_stay_behind()
    {
        foreach (var space in new[] { ParticleSimulationSpace.Local, ParticleSimulationSpace.World })
        {
            var rig = OneParticle(lifetime: 10f);
            rig.Main.SimulationSpace = space;
            rig.Gravity = Vector3.Zero;
            rig.Play();
            rig.Step(1);
            rig.Position = new Vector3(3f, 0f, 0f);
            rig.Step(1);
            var x = rig.Simulation.LiveParticles[0].Position.X;
            Assert.Equal(space == ParticleSimulationSpace.Local ? 3f : 0f, x, 4);
        }
    }

    [Fact]
    public void Gravity_modifier_scales_the_pull_on_live_particles()
    {
        var rig = OneParticle(lifetime: 10f);
        rig.Main.GravityModifier = 2f;
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Gravity = new Vector3(0f, -10f, 0f);
        rig.Play();
        rig.Step(60);
        // Semi-implicit Euler over one second under 20 units/s²: close to 10 units fallen.
        Assert.InRange(rig.Simulation.LiveParticles[0].Position.Y, -10.5f, -9.5f);
    }
}
