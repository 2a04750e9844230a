/*
 * Exercises the Animator on an AnimatorRig: parameters, triggers, transitions, cross-fades, clip
 * events, disabling, controller swaps and cloning. Each test creates a TestHost before its rig,
 * then advances time through the host, whose steps are a sixtieth of a second, or calls Evaluate
 * directly when the frame length matters. Results are read from the state info, the body and head
 * transforms, the rig's EventLog and the messages the host collected.
 */
using System.Numerics;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Logging;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Parameters_are_read_and_written_by_name_and_by_hash()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        var animator = rig.Animator;

        Assert.Equal(1f, animator.GetFloat("ForwardSpeed"));
        // Written by hash and read back by name below, and the other way round for IsDead; both
        // must reach the same value.
        animator.SetFloat(Animator.StringToHash("SideSpeed"), -0.5f);
        animator.SetInteger("Combo", 3);
        animator.SetBool(Animator.StringToHash("IsDead"), false);

        Assert.Equal(-0.5f, animator.GetFloat("SideSpeed"));
        Assert.Equal(3, animator.GetInteger(Animator.StringToHash("Combo")));
        Assert.False(animator.GetBool("IsDead"));
        Assert.Equal(Animator.StringToHash("Attack"), Animator.StringToHash("Attack"));
        // Hashes depend on case, so "attack" does not find the "Attack" parameter.
        Assert.NotEqual(Animator.StringToHash("Attack"), Animator.StringToHash("attack"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
        using var host = new TestHost();
        var animator = new AnimatorRig().Animator;

        // Three writes must give one warning, or a mistake in per-frame code would flood the log.
        for (var i = 0; i < 3; i++)
            animator.SetFloat("Velocity", 2f);
        // The name exists but belongs to a bool, so this is the mistyped case; it must not turn
        // IsDead on.
        animator.SetFloat("IsDead", 1f);

        Assert.Equal(0f, animator.GetFloat("Velocity"));
        Assert.False(animator.GetBool("IsDead"));
        var warnings = host.Messages(LogLevel.Warning).ToList();
        Assert.Single(warnings, m => m.Contains("Velocity", StringComparison.Ordinal));
        Assert.Single(warnings, m => m.Contains("IsDead", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_starts()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        // One frame in Idle first, so the trigger meets a running state.
        host.Step();

        // Set twice before a frame: still one attack.
        rig.Animator.SetTrigger("Attack");
        rig.Animator.SetTrigger("Attack");
        host.Step();

        Assert.True(rig.Animator.IsInTransition());
        Assert.True(rig.Animator.GetNextStateInfo().IsName("Attack"));
        // GetBool also reads triggers. It is already false while the fade runs, so the same
        // request cannot start a second attack.
        Assert.False(rig.Animator.GetBool("Attack"));

        // Waits out the attack and the fade back, giving up after 120 frames. The extra 60 leave
        // time for a leftover trigger to show itself.
        host.RunUntil(() => rig.IsIn("Idle") && !rig.Animator.IsInTransition(), 120);
        host.Step(60);
        Assert.True(rig.IsIn("Idle"));
        // Filtered because Idle logs its own "Step" events to the same list.
        Assert.Equal(new[] { "Attack" }, rig.Events.Played.Where(e => e == "Attack"));
    }

    [Fact]
    public void Exit_time_waits_for_the_clip_and_any_state_transitions_cut_in()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        host.Step();
        rig.Animator.SetTrigger("Attack");
        // Ten frames are about 0.17 s, longer than the 0.1 s fade, so Attack is now the current
        // state.
        host.Step(10);
        Assert.True(rig.IsIn("Attack"));

        // The attack clip lasts 0.5 s: at 0.4 s it still plays.
        host.Step(14);
        Assert.True(rig.IsIn("Attack"));
        // 24 frames have passed, 0.4 of the clip's 0.5 s, so the exit time of 1 is not reached and
        // no fade back has begun.
        Assert.False(rig.Animator.IsInTransition());

        rig.Animator.SetBool("IsDead", true);
        host.Step();
        Assert.True(rig.IsIn("Dead"));
        // The Dead clip has one key at time 0, so the full 90 degrees show at once; a blend would
        // give less.
        Assert.Equal(90f, MathEx.ToEuler(rig.Head.LocalRotation).X, 2);

        // An any-state transition does not restart the state it leads to.
        host.Step(5);
        // IsDead is still true. Entering Dead again on each frame would keep resetting this time
        // to 0.
        Assert.True(rig.Animator.GetCurrentStateInfo().NormalizedTime > 0f);
    }

    [Fact]
    public void An_any_state_transition_cuts_into_a_cross_fade()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        host.Step();
        rig.Animator.SetTrigger("Attack");
        host.Step();
        // Makes sure the 0.1 s fade is still under way, or the test would only repeat the cut from
        // a settled state.
        Assert.True(rig.Animator.IsInTransition());

        rig.Animator.SetBool("IsDead", true);
        host.Step();

        Assert.True(rig.IsIn("Dead"));
        // The cut replaces the running fade instead of waiting for it, and with no duration it
        // leaves none of its own.
        Assert.False(rig.Animator.IsInTransition());
    }

    [Fact]
    public void A_clip_event_is_delivered_once_per_loop()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();

        host.StepSeconds(3f);

        // The event sits at 0.25 s of a 1 s loop, so it fires at 0.25, 1.25 and 2.25; the next
        // would be at 3.25.
        Assert.Equal(3, rig.Events.Played.Count(e => e == "Step"));
        var info = rig.Animator.GetCurrentStateInfo();
        Assert.Equal(3f, info.NormalizedTime, 1);
    }

    /// <summary>
    /// The rows cover 2.6 s, 3 s and 2.6 s. Each span contains 0.25, 1.25 and 2.25 but not 3.25, so
    /// three events are due however time is cut up.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 26)] // 2.6 s in tenths
    [InlineData(1f, 3)] // exactly one loop per frame
    [InlineData(2.6f, 1)] // several loops in one long frame
    public void Frame_length_does_not_change_how_many_loop_events_fire(float frameTime, int frames)
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();

        // Evaluate is called directly because the host would impose its own frame length.
        for (var i = 0; i < frames; i++)
            rig.Animator.Evaluate(frameTime);

        Assert.Equal(3, rig.Events.Played.Count(e => e == "Step"));
    }

    [Fact]
    public void An_event_on_the_last_frame_of_a_clip_that_does_not_loop_fires_once()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        // Placed exactly at the clip's end, where a boundary mistake would skip the event or fire
        // it twice.
        rig.Attack.AddEvent(0.5f, nameof(EventLog.PlayEvent), "End");
        rig.Animator.Play("Attack");

        // Ten frames make 1 s, twice the clip's length, so a repeat after the end would be seen.
        for (var i = 0; i < 10; i++)
            rig.Animator.Evaluate(0.1f);

        Assert.Single(rig.Events.Played, e => e == "End");
    }

    [Fact]
    public void State_speed_follows_its_parameter()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        rig.Animator.SetFloat("ForwardSpeed", 2f);

        host.StepSeconds(1.5f);

        // 1.5 s at speed 2 is 3 s of clip time, hence three loops and three step events.
        Assert.Equal(3f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 1);
        Assert.Equal(3, rig.Events.Played.Count(e => e == "Step"));
    }

    [Fact]
    public void Cross_fade_blends_the_two_poses_over_its_duration()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        rig.Animator.SetFloat("ForwardSpeed", 0f); // idle holds the body at the origin
        host.Step();
        rig.Animator.SetTrigger("Attack");
        host.Step();
        // The step that starts the fade still shows the old pose, at progress 0.
        Assert.Equal(0f, rig.Body.LocalPosition.Z, 3);

        host.Step(3);
        var progress = rig.Animator.TransitionProgress;
        // Three frames are 0.05 s of the 0.1 s fade, so about half; the range allows for a frame
        // of rounding.
        Assert.InRange(progress, 0.4f, 0.6f);
        // The blend is linear from Z 0 to Z 10, so progress 0.5 puts the body at 5.
        Assert.Equal(10f * progress, rig.Body.LocalPosition.Z, 2);

        // Three more frames complete the 0.1 s, leaving the attack pose alone.
        host.Step(3);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal(10f, rig.Body.LocalPosition.Z, 3);
    }

    [Fact]
    public void Clip_events_reach_plain_receivers_and_a_missing_receiver_is_reported_once()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        rig.Idle.AddEvent(0.1f, "Footstep");
        rig.Idle.AddEvent(0.2f, "Roar");

        // The time ends between the two events of the third loop: Footstep fires at 0.1, 1.1 and
        // 2.1, while Roar comes up at 0.2 and 1.2. Two undelivered events must still give one
        // warning.
        host.StepSeconds(2.15f);

        Assert.Equal(3, rig.Events.Plain);
        Assert.Single(host.Messages(LogLevel.Warning), m => m.Contains("Roar", StringComparison.Ordinal));
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Reached by name through a clip event; the string parameter takes the event's argument.
        /// </summary>
        public void Crash(string _) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        rig.Root.AddComponent<Faulty>();
        rig.Idle.AddEvent(0.1f, "Crash");
        // Same moment as Crash but added after it, so it is heard only if the exception does not
        // stop delivery.
        rig.Idle.AddEvent(0.1f, nameof(EventLog.PlayEvent), "After");

        // Short enough for Crash to fire once, which is why a single error is expected.
        host.StepSeconds(0.2f);

        Assert.Contains("After", rig.Events.Played);
        Assert.Single(host.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_starts_again_when_enabled()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        // Stops partway through the bob, so both a reset pose and continued movement would differ
        // from the held one.
        host.StepSeconds(0.4f);
        var held = rig.Body.LocalPosition;

        rig.Animator.Enabled = false;
        host.StepSeconds(0.5f);
        Assert.Equal(held, rig.Body.LocalPosition);

        // Set while disabled, to show that enabling puts parameters back to their defaults: 1 is
        // read below, not 3.
        rig.Animator.SetFloat("ForwardSpeed", 3f);
        rig.Animator.Enabled = true;
        Assert.Equal(1f, rig.Animator.GetFloat("ForwardSpeed"));
        Assert.True(rig.IsIn("Idle"));
        // No frame has run since enabling, so the time can be compared with exactly 0.
        Assert.Equal(0f, rig.Animator.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void Replacing_the_controller_starts_its_default_state_with_its_defaults()
    {
        using var host = new TestHost();
        var rig = new AnimatorRig();
        rig.Animator.SetBool("IsDead", true);
        // Lets the old controller reach Dead, so the new one has a state and a parameter value to
        // discard.
        host.Step();

        var other = new AnimatorController("Other");
        other.AddFloat("Velocity", 0.5f);
        other.AddState("Fly", new AnimationClip("Fly").SetPosition("Head", Vector3Curve.Constant(new Vector3(0f, 5f, 0f))));
        rig.Animator.Controller = other;
        // The new default state's pose is checked after a frame has applied it.
        host.Step();

        Assert.True(rig.IsIn("Fly"));
        Assert.Equal(0.5f, rig.Animator.GetFloat("Velocity"));
        Assert.Equal(5f, rig.Head.LocalPosition.Y);
    }

    [Fact]
    public void A_cloned_animator_keeps_its_own_parameters()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("Creature");
        new SceneObject("Body", template.Transform);
        // Taken from a full rig only for its state graph; the clones get their own scene objects.
        var controller = new AnimatorRig().Controller;
        template.AddComponent<Animator>().Controller = controller;

        var a = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        a.SetBool("IsDead", true);
        host.Step();

        // The controller is shared by both clones, while parameter values and the current state
        // belong to each animator, so killing one leaves the other in Idle.
        Assert.Same(controller, b.Controller);
        Assert.False(b.GetBool("IsDead"));
        Assert.True(a.GetCurrentStateInfo().IsName("Dead"));
        Assert.True(b.GetCurrentStateInfo().IsName("Idle"));
    }
}
