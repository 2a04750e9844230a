/*
 * Exercises the run of a particle system from Play through Stop, Clear, the end of its duration
 * and deactivation, down to the stop action. Each test builds its own ParticleRig, whose system
 * does not start by itself, and steps the engine by whole frames. Stop callbacks land in the rig's
 * probe as frame numbers, so the tests can check both how many came and when. Calls such as Stop
 * act at once on the playing state, while the stop action waits for an engine step.
 */
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

public class ParticlePlaybackTests
{
    [Fact]
    public void Stop_ends_playing_at_once_and_the_callback_comes_when_the_last_particle_died()
    {
        using var rig = new ParticleRig();
        rig.Main.StartLifetime = 0.5f;
        rig.Main.StopAction = ParticleStopAction.Callback;
        rig.Emission.RateOverTime = 20f;
        rig.System.Play();
        rig.Step(30);
        Assert.True(rig.System.IsPlaying);
        var alive = rig.Count;
        Assert.True(alive > 0);

        rig.System.Stop();
        Assert.False(rig.System.IsPlaying);
        Assert.False(rig.System.IsEmitting);
        rig.Step(1);
        // Nothing is born after Stop, so the count can only fall from the value taken before it.
        Assert.InRange(rig.Count, 1, alive);
        Assert.Empty(rig.Probe.Stops);

        // At 20 per second a particle is born about every third frame and lives 30. One frame has
        // passed since the stop, so the youngest dies slightly under 30 frames from here.
        var frames = rig.Host.RunUntil(() => rig.Count == 0, 60);
        Assert.InRange(frames, 25, 31);
        // The callback belongs to the very frame in which the last particle died, not the one
        // after.
        Assert.Equal([rig.Host.Frame], rig.Probe.Stops);
        // Further steps show that a finished system does not report again.
        rig.Step(30);
        Assert.Single(rig.Probe.Stops);
    }

    [Fact]
    public void A_non_looping_run_plays_until_its_duration_is_over_and_its_last_particle_died()
    {
        using var rig = new ParticleRig();
        rig.Main.Looping = false;
        rig.Main.Duration = 1f;
        rig.Main.StartLifetime = 0.5f;
        rig.Main.StopAction = ParticleStopAction.Callback;
        rig.Emission.RateOverTime = 10f;
        rig.System.Play();

        // Sixty frames use up the one-second duration. Emission ends, but unlike after Stop the
        // system still counts as playing while particles live.
        rig.Step(60);
        Assert.False(rig.System.IsEmitting);
        Assert.True(rig.System.IsPlaying);
        Assert.True(rig.Count > 0);

        rig.Step(29);
        Assert.True(rig.System.IsPlaying);
        // A particle born at frame 60 dies by frame 90; these steps reach frame 91, just past
        // that.
        rig.Step(2);
        Assert.Equal(0, rig.Count);
        Assert.False(rig.System.IsPlaying);
        Assert.Single(rig.Probe.Stops);
    }

    [Fact]
    public void Stop_and_clear_removes_particles_at_once_and_calls_back_on_the_next_update()
    {
        using var rig = new ParticleRig();
        rig.Main.StopAction = ParticleStopAction.Callback;
        rig.Emission.RateOverTime = 20f;
        rig.System.Play();
        rig.Step(10);
        // The argument is named because withChildren comes first in Stop and keeps its default.
        rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        Assert.Equal(0, rig.Count);
        // The particles are gone already, yet the callback is held back until the next step.
        Assert.Empty(rig.Probe.Stops);
        rig.Step(1);
        Assert.Single(rig.Probe.Stops);
    }

    [Theory]
    [InlineData(ParticleStopAction.None, true, true)]
    [InlineData(ParticleStopAction.Disable, false, true)]
    [InlineData(ParticleStopAction.Destroy, false, false)]
    public void Stop_actions_leave_deactivate_or_destroy_the_object(ParticleStopAction action, bool active, bool alive)
    {
        using var rig = new ParticleRig();
        rig.Main.StopAction = action;
        rig.Emission.SetBursts(new ParticleBurst(0f, 1));
        rig.System.Play();
        rig.Step(1);
        rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        rig.Step(2);
        Assert.Equal(alive, rig.System.SceneObject.IsAlive);
        // A destroyed object is not asked for its active flag, so the active value in the Destroy
        // row goes unread.
        if (alive)
        {
            Assert.Equal(active, rig.System.SceneObject.ActiveSelf);
        }

        // None of these three actions sends the stop message, even though the probe is listening.
        Assert.Empty(rig.Probe.Stops);
    }

    [Fact]
    public void Systems_that_disable_themselves_in_the_same_update_all_finish_and_leave_the_world()
    {
        using var rig = new ParticleRig();
        // AddSystem takes no rig; the new system joins the engine the rig has just created.
        var other = ParticleRig.AddSystem("Other");
        foreach (var system in new[] { rig.System, other })
        {
            system.Main.StopAction = ParticleStopAction.Disable;
            system.Emission.SetBursts(new ParticleBurst(0f, 1));
            system.Play();
        }

        rig.Step(1);
        Assert.Equal(2, rig.Host.Engine.Particles.SystemCount);
        rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        other.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        // Both systems were stopped before this single step, so both leave the world during one
        // update. If the removal of one made the update skip the other, the system count below
        // would be 1.
        rig.Step(1);
        Assert.False(rig.System.SceneObject.ActiveSelf);
        Assert.False(other.SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Host.Engine.Particles.SystemCount);

        other.SceneObject.SetActive(true);
        // Activation alone would not start it, because AddSystem turns PlayOnAwake off.
        other.Play();
        rig.Step(1);
        Assert.Equal(1, other.ParticleCount);
        Assert.Equal(1, rig.Host.Engine.Particles.SystemCount);
    }

    [Fact]
    public void Play_while_playing_changes_nothing_and_play_after_stop_starts_a_new_cycle()
    {
        using var rig = new ParticleRig();
        rig.Main.Duration = 2f;
        rig.Main.StopAction = ParticleStopAction.Callback;
        rig.Emission.RateOverTime = 0f;
        rig.Emission.SetBursts(new ParticleBurst(0f, 2));
        rig.System.Play();
        rig.Step(30);
        // Had this restarted the run, the burst would fire again and give 4 particles, and the
        // cycle time would be 1/60 instead of 31/60.
        rig.System.Play();
        rig.Step(1);
        Assert.Equal(2, rig.Count);
        Assert.Equal(31f / 60f, rig.System.CycleTime, 3);

        rig.System.Stop();
        // A plain Stop keeps the 2 living particles, and the new cycle starts at time 0 and fires
        // its burst again: 2 + 2 = 4. No callback comes, because the system plays again before it
        // could finish.
        rig.System.Play();
        rig.Step(1);
        Assert.Equal(4, rig.Count);
        Assert.Empty(rig.Probe.Stops);
    }

    [Fact]
    public void A_system_never_played_does_nothing_and_never_calls_back()
    {
        using var rig = new ParticleRig();
        rig.Main.StopAction = ParticleStopAction.Callback;
        // Without an earlier Play there is no run to end, so even a clearing stop leaves nothing
        // to report.
        rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        rig.Step(10);
        Assert.Equal(0, rig.Count);
        Assert.False(rig.System.IsPlaying);
        Assert.Empty(rig.Probe.Stops);
    }

    [Fact]
    public void Play_on_awake_starts_on_activation_and_deactivation_clears_without_callback()
    {
        using var rig = new ParticleRig();
        rig.Main.PlayOnAwake = true;
        rig.Main.StopAction = ParticleStopAction.Callback;
        rig.Emission.RateOverTime = 60f;
        var emitter = rig.System.SceneObject;
        // The rig activated the emitter while PlayOnAwake was still false, so it has to go off and
        // on again for the setting to take effect.
        emitter.SetActive(false);
        emitter.SetActive(true);
        Assert.True(rig.System.IsPlaying);
        rig.Step(10);
        // 60 per second over 10 frames of 1/60 s gives one particle per frame.
        Assert.Equal(10, rig.Count);

        // Deactivation ends the run and clears it without a step, and it skips the stop action
        // although Callback is set.
        emitter.SetActive(false);
        Assert.False(rig.System.IsPlaying);
        Assert.Equal(0, rig.Count);
        rig.Step(5);
        Assert.Empty(rig.Probe.Stops);
        Assert.Equal(0, rig.Host.Engine.Particles.SystemCount);
    }

    [Fact]
    public void Play_stop_and_clear_reach_active_descendants_unless_told_not_to()
    {
        using var rig = new ParticleRig("Root");
        var child = ParticleRig.AddSystem("Child", rig.System.Transform);
        var grandchild = ParticleRig.AddSystem("Grandchild", child.Transform);
        var hidden = ParticleRig.AddSystem("Hidden", rig.System.Transform);
        hidden.SceneObject.SetActive(false);
        ParticleSystem[] family = [rig.System, child, grandchild];
        // The hidden system gets the same rate as the family, so being inactive is what sets it
        // apart.
        foreach (var system in new[] { rig.System, child, grandchild, hidden })
        {
            system.Emission.RateOverTime = 60f;
        }

        rig.System.Play(withChildren: false);
        Assert.True(rig.System.IsPlaying);
        Assert.False(child.IsPlaying);

        // The root is playing already, but the call must still pass down to its children.
        rig.System.Play();
        Assert.All(family, s => Assert.True(s.IsPlaying));
        Assert.False(hidden.IsPlaying);
        rig.Step(10);
        Assert.All(family, s => Assert.True(s.ParticleCount > 0));

        child.Clear(withChildren: false);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(grandchild.ParticleCount > 0);

        rig.System.Clear();
        Assert.All(family, s => Assert.Equal(0, s.ParticleCount));
        // Clear removes particles only; the systems go on playing and can fill up again.
        Assert.All(family, s => Assert.True(s.IsPlaying));

        rig.Step(10);
        rig.System.Stop(withChildren: false);
        Assert.False(rig.System.IsPlaying);
        Assert.True(child.IsPlaying);

        // The root has already stopped, yet this second call still reaches the playing descendants
        // and clears the root's leftover particles.
        rig.System.Stop(stopBehaviour: ParticleStopBehaviour.StopEmittingAndClear);
        Assert.All(family, s => Assert.False(s.IsPlaying));
        Assert.All(family, s => Assert.Equal(0, s.ParticleCount));
    }

    [Fact]
    public void A_clone_copies_the_settings_but_not_the_run()
    {
        using var rig = new ParticleRig();
        var gradient = new Gradient(ColorRgba.White, ColorRgba.Black);
        rig.System.ColorOverLifetime.Gradient = gradient;
        rig.System.ColorOverLifetime.Enabled = true;
        rig.Emission.RateOverTime = 30f;
        rig.Emission.SetBursts(new ParticleBurst(0.5f, 4));
        rig.System.Play();
        rig.Step(10);

        var clone = SceneObject.Instantiate(rig.System);
        Assert.NotSame(rig.System.Emission, clone.Emission);
        Assert.Equal(30f, clone.Emission.RateOverTime);
        Assert.Equal(new ParticleBurst(0.5f, 4), clone.Emission.GetBurst(0));
        Assert.Equal(0, clone.ParticleCount);
        Assert.False(clone.IsPlaying);

        // Changing the clone and then reading the source shows that neither the modules nor the
        // gradient are shared. A shared gradient would now evaluate to red at 1, not black.
        clone.Emission.RateOverTime = 1f;
        clone.ColorOverLifetime.Gradient!.SetKeys([new GradientColorKey(ColorRgba.Red, 0f)], [new GradientAlphaKey(1f, 0f)]);
        Assert.Equal(30f, rig.Emission.RateOverTime);
        Assert.Equal(ColorRgba.Black, gradient.Evaluate(1f));
    }

    [Fact]
    public void A_failing_stop_handler_is_logged_and_the_others_still_hear()
    {
        using var rig = new ParticleRig();
        rig.Main.StopAction = ParticleStopAction.Callback;
        rig.Probe.OnStopped = () => throw new InvalidOperationException("boom");
        // The second probe sits on the same object behind the throwing one, so it hears the
        // message only if the exception is caught for each handler.
        var second = rig.System.SceneObject.AddComponent<ParticleProbe>();
        rig.System.Play();
        // Stopping before any step means no particle has been born, so the next step can finish
        // the run.
        rig.System.Stop();
        rig.Step(1);
        Assert.Single(rig.Probe.Stops);
        Assert.Single(second.Stops);
        Assert.Contains(rig.Host.Messages(Logging.LogLevel.Error), m => m.Contains("OnParticleSystemStopped", StringComparison.Ordinal));
    }
}
