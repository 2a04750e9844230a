/*
 * Checks how a live particle's colour, size and position change with its age, and how a curve is
 * evaluated. Most tests take a rig from OneParticle, set one module or main setting, play, step a
 * known number of frames and read LiveParticles[0]. At 60 frames per second and a lifetime of one
 * second, frames / 60 is both the age in seconds and the share of life used. Reading
 * LiveParticles[0] needs a step after Play and an age below the lifetime.
 */
using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

public class ParticleLifetimeTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it, since it holds a running engine.
    /// </summary>
    private static ParticleRig OneParticle(float lifetime)
    {
        var rig = new ParticleRig();
        rig.Main.StartLifetime = lifetime;
        // Ten seconds outlasts every test here, so the burst at time 0 does not come round again
        // and index 0 stays the same particle.
        rig.Main.Duration = 10f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 1));
        return rig;
    }

    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(54)]
    public void Colour_over_lifetime_multiplies_the_start_colour_by_the_gradient_at_the_age(int frames)
    {
        using var rig = OneParticle(lifetime: 1f);
        var gradient = new Gradient();
        // The ages tested are 0.25, 0.5 and 0.9, so one falls before the middle colour key at 0.3
        // and two after it.
        gradient.SetKeys(
            [new GradientColorKey(ColorRgba.White, 0f), new GradientColorKey(new ColorRgba(1f, 0.2f, 0f), 0.3f), new GradientColorKey(new ColorRgba(0.2f, 0.2f, 0.2f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        rig.System.ColorOverLifetime.Gradient = gradient;
        rig.System.ColorOverLifetime.Enabled = true;
        rig.Main.StartColor = new ColorRgba(1f, 0.5f, 1f, 1f);
        rig.System.Play();
        rig.Step(frames);

        var expected = gradient.Evaluate(frames / 60f) * new ColorRgba(1f, 0.5f, 1f, 1f);
        var color = rig.System.LiveParticles[0].Color;
        Assert.Equal(expected.R, color.R, 2);
        Assert.Equal(expected.G, color.G, 2);
        Assert.Equal(expected.B, color.B, 2);
        Assert.Equal(expected.A, color.A, 2);
    }

    [Fact]
    public void Colour_over_lifetime_applies_when_enabled_and_follows_new_gradient_keys()
    {
        using var rig = OneParticle(lifetime: 1f);
        var gradient = new Gradient(ColorRgba.White, ColorRgba.Black);
        rig.System.ColorOverLifetime.Gradient = gradient;
        rig.System.Play();
        rig.Step(30);
        // The module is still disabled, so the half-aged particle keeps its white start colour.
        Assert.Equal(1f, rig.System.LiveParticles[0].Color.G, 3);

        rig.System.ColorOverLifetime.Enabled = true;
        rig.Step(1);
        // Age kept counting while the module was off: 30 + 1 frames give 1 - 31/60, about 0.483.
        Assert.Equal(1f - (31f / 60f), rig.System.LiveParticles[0].Color.G, 2);

        // Keys set on the assigned gradient are seen without assigning it again.
        gradient.SetKeys([new GradientColorKey(ColorRgba.Red, 0f)], [new GradientAlphaKey(1f, 0f)]);
        rig.Step(1);
        Assert.Equal(0f, rig.System.LiveParticles[0].Color.G, 3);
        Assert.Equal(1f, rig.System.LiveParticles[0].Color.R, 3);
    }

    [Fact]
    public void Size_over_lifetime_follows_the_curve_and_particles_die_at_their_lifetime()
    {
        using var rig = OneParticle(lifetime: 1f);
        rig.Main.StartSize = 2f;
        rig.System.SizeOverLifetime.Enabled = true;
        rig.System.SizeOverLifetime.Curve = new ParticleCurve((0f, 0f), (0.5f, 1f), (1f, 0.5f));
        rig.System.Play();
        rig.Step(15);
        // At age 0.25 the curve is halfway from 0 to 1, so size is 2 × 0.5 = 1.
        Assert.Equal(1f, rig.System.LiveParticles[0].Size, 2);
        rig.Step(15);
        Assert.Equal(2f, rig.System.LiveParticles[0].Size, 2);
        rig.Step(15);
        Assert.Equal(1.5f, rig.System.LiveParticles[0].Size, 2);
        // This brings the total to 59 frames, one short of the lifetime; the 60th removes the
        // particle.
        rig.Step(14);
        Assert.Equal(1, rig.Count);
        rig.Step(1);
        Assert.Equal(0, rig.Count);
    }

    [Fact]
    public void Curve_evaluates_between_and_beyond_its_keys()
    {
        // The keys are given out of time order on purpose; 0.625 lies midway between 0.25 and 1,
        // hence 3.
        var curve = new ParticleCurve((1f, 4f), (0.25f, 2f));
        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(3f, curve.Evaluate(0.625f), 4);
        Assert.Equal(4f, curve.Evaluate(2f));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 3f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_and_world_particles_stay_behind(ParticleSimulationSpace space, float expectedX)
    {
        using var rig = OneParticle(lifetime: 10f);
        rig.Main.SimulationSpace = space;
        rig.Gravity = Vector3.Zero;
        rig.System.Play();
        // The particle must be born at the origin before the emitter moves, or both spaces would
        // give 3.
        rig.Step(1);
        rig.System.Transform.Position = new Vector3(3f, 0f, 0f);
        rig.Step(1);
        Assert.Equal(expectedX, rig.System.LiveParticles[0].Position.X, 4);
    }

    [Fact]
    public void Gravity_modifier_scales_the_physics_gravity()
    {
        using var rig = OneParticle(lifetime: 10f);
        rig.Main.GravityModifier = 2f;
        rig.Main.SimulationSpace = ParticleSimulationSpace.World;
        rig.Gravity = new Vector3(0f, -10f, 0f);
        rig.System.Play();
        // Sixty steps sum to 20/3600 × 1830, about 10.17, and fifty-nine to about 9.83; the range
        // admits both.
        rig.Step(60);
        // Semi-implicit Euler over one second under 20 units/s²: close to 10 units fallen.
        Assert.InRange(rig.System.LiveParticles[0].Position.Y, -10.5f, -9.5f);
    }
}
