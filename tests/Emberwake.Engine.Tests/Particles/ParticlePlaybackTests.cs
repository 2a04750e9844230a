using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

public class ParticlePlaybackTests
{
    [Fact]
    public void Stop_ends_playing_at_once_and_finishes_when_the_last_particle_dies()
    {
        var rig = new SimulationRig();
        rig.Main.StartLifetime = 0.5f;
        rig.Emission.RateOverTime = 20f;
        rig.Play();
        rig.Step(30);
        Assert.True(rig.Simulation.IsPlaying);
        var alive = rig.Simulation.Count;
        Assert.True(alive > 0);

        rig.Simulation.Stop(clear: false);
        Assert.False(rig.Simulation.IsPlaying);
        Assert.False(rig.Simulation.IsEmitting);
        rig.Step(1);
        Assert.InRange(rig.Simulation.Count, 1, alive);
        Assert.Equal(0, rig.Finishes);

        rig.Step(30);
        Assert.Equal(0, rig.Simulation.Count);
        Assert.Equal(1, rig.Finishes);
        rig.Step(30);
        Assert.Equal(1, rig.Finishes);
    }

    [Fact]
    public void Stop_and_clear_finishes_on_the_next_step()
    {
        var rig = new SimulationRig();
        rig.Emission.RateOverTime = 20f;
        rig.Play();
        rig.Step(10);
        rig.Simulation.Stop(clear: true);
        Assert.Equal(0, rig.Simulation.Count);
        rig.Step(1);
        Assert.Equal(1, rig.Finishes);
    }

    [Fact]
    public void A_non_looping_run_plays_until_its_duration_is_over_and_its_last_particle_died()
    {
        var rig = new SimulationRig();
        rig.Main.Looping = false;
        rig.Main.Duration = 1f;
        rig.Main.StartLifetime = 0.5f;
        rig.Emission.RateOverTime = 10f;
        rig.Play();

        rig.Step(60);
        Assert.False(rig.Simulation.IsEmitting);
        Assert.True(rig.Simulation.IsPlaying);
        Assert.True(rig.Simulation.Count > 0);

        rig.Step(29);
        Assert.True(rig.Simulation.IsPlaying);
        rig.Step(2);
        Assert.Equal(0, rig.Simulation.Count);
        Assert.False(rig.Simulation.IsPlaying);
        Assert.Equal(1, rig.Finishes);
    }

    [Fact]
    public void Play_while_playing_changes_nothing_and_play_after_stop_starts_a_new_cycle()
    {
        var rig = new SimulationRig();
        rig.Main.Duration = 2f;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 2));
        rig.Play();
        rig.Step(30);
        rig.Play();
        rig.Step(1);
        Assert.Equal(2, rig.Simulation.Count);
        Assert.Equal(31f / 60f, rig.Simulation.Time, 3);

        rig.Simulation.Stop(clear: false);
        rig.Play();
        rig.Step(1);
        Assert.Equal(4, rig.Simulation.Count);
        Assert.Equal(0, rig.Finishes);
    }

    [Fact]
    public void A_system_never_played_does_nothing_and_never_finishes()
    {
        var rig = new SimulationRig();
        rig.Simulation.Stop(clear: true);
        rig.Step(10);
        Assert.Equal(0, rig.Simulation.Count);
        Assert.Equal(0, rig.Finishes);
    }

    [Fact]
    public void Lowering_max_particles_keeps_what_fits()
    {
        var rig = new SimulationRig();
        rig.Emission.RateOverTime = 60f;
        rig.Play();
        rig.Step(30);
        Assert.Equal(30, rig.Simulation.Count);
        rig.Main.MaxParticles = 12;
        rig.Step(1);
        Assert.Equal(12, rig.Simulation.Count);
    }
}
