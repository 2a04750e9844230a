/*
 * Pins down how StateMachineRunner moves between states: which transitions a request or a tick may
 * take, the order of events, and what becomes of requests made during a transition, of broken data
 * and of nested states. Tests build a machine with MachineBuilder, call Run, often clear the
 * entries left by entering the start, then drive the runner with StartTransition, Tick or
 * PhysicsTick. Results are read from CurrentState and from the builder's Log. The start is entered
 * during construction, so hooks registered after Run miss that first entry.
 */
using Emberwake.Engine;
using Emberwake.Framework.StateMachine;
using Emberwake.Framework.Tests.DataBank;
using static Emberwake.Framework.StateMachine.StateTransition;

namespace Emberwake.Framework.Tests.StateMachine;

public class StateMachineRunnerTests : AssetTestBase
{
    // Built after the base constructor has emptied the bank, so its registrations survive.
    private readonly MachineBuilder _m;

    /// <summary>
    /// Done in the constructor body because a field initialiser would run before the base
    /// constructor empties the bank.
    /// </summary>
    public StateMachineRunnerTests() => _m = new MachineBuilder();

    [Fact]
    public void Construction_initializes_conditions_and_enters_the_start_without_a_transition_event()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        var first = new Flag();
        var second = new Flag();
        _m.Transition(menu, play, TransitionMode.Automatic, first, second);

        var runner = _m.Run(menu);

        Assert.Same(menu, runner.CurrentState);
        // The start is entered without leaving anything, so there is no transition or exit entry.
        Assert.Equal(["Menu Enter"], _m.TakeChanges());
        Assert.Equal((1, 1), (first.Initialized, second.Initialized));
    }

    [Theory]
    [InlineData(TransitionMode.Automatic, false)]
    [InlineData(TransitionMode.Manual, true)]
    [InlineData(TransitionMode.AutomaticAndManual, true)]
    public void A_request_takes_only_manual_transitions_and_ignores_conditions(TransitionMode mode, bool taken)
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        // No conditions are given. A tick would not take such a transition, but a request passes
        // without them.
        _m.Transition(menu, play, mode);
        var runner = _m.Run(menu);
        // Drops "Menu Enter", so only the effects of the request are compared.
        _m.TakeChanges();

        runner.StartTransition(play);

        Assert.Equal(taken ? play : menu, runner.CurrentState);
        Assert.Equal(taken ? ["transition Menu->Play", "Menu Exit", "Play Enter"] : [], _m.TakeChanges());
    }

    [Fact]
    public void A_request_picks_the_first_matching_transition_and_ignores_unreachable_targets()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        var lose = _m.State("Lose");
        // Another way out of Menu stands first in the list, so the runner has to match the end
        // state and not just take the first entry.
        _m.Transition(menu, lose, TransitionMode.Manual);
        var first = _m.Transition(menu, play, TransitionMode.Manual);
        _m.Transition(menu, play, TransitionMode.AutomaticAndManual);
        _m.Transition(play, lose, TransitionMode.Manual);
        var runner = _m.Run(menu);
        StateTransition? taken = null;
        // Keeps the transition object itself, because the two from Menu to Play would write the
        // same text to the log.
        EventProviderHook.Capture(_m.Description, t => taken = t);

        // No transition leads from Menu to itself, so the request changes nothing. Being in the
        // requested state already is not a reason to re-enter it.
        runner.StartTransition(menu);
        Assert.Same(menu, runner.CurrentState);
        runner.StartTransition(play);

        Assert.Same(first, taken);
        Assert.Same(play, runner.CurrentState);
    }

    [Fact]
    public void A_self_transition_raises_the_event_exits_and_enters_again_by_request_and_by_condition()
    {
        var play = _m.State("Play");
        var again = new Flag();
        _m.Transition(play, play, TransitionMode.AutomaticAndManual, again);
        var runner = _m.Run(play);
        _m.TakeChanges();

        // The flag does not hold yet, so this round is caused by the request alone. The tick below
        // covers the condition.
        runner.StartTransition(play);
        var requested = _m.TakeChanges();
        again.Holds = true;
        runner.Tick();

        string[] expected = ["transition Play->Play", "Play Exit", "Play Enter"];
        Assert.Equal(expected, requested);
        Assert.Equal(expected, _m.TakeChanges());
    }

    [Fact]
    public void The_old_state_stays_current_until_the_new_one_has_been_entered()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        _m.Transition(menu, play, TransitionMode.Manual);
        var runner = _m.Run(menu);
        var seen = new List<string>();
        Emberwake.Framework.DataBank.EventProvider.RegisterEvent("OnMenuExit", () => seen.Add($"exit:{runner.CurrentState!.Name}"));
        Emberwake.Framework.DataBank.EventProvider.RegisterEvent("OnPlayEnter", () => seen.Add($"enter:{runner.CurrentState!.Name}"));
        EventProviderHook.Capture(_m.Description, _ => seen.Add($"event:{runner.CurrentState!.Name}"));

        runner.StartTransition(play);

        // CurrentState changes only after the enter event, so even the OnPlayEnter hook reads
        // Menu. A hook cannot use it to learn which state is being entered.
        Assert.Equal(["event:Menu", "exit:Menu", "enter:Menu"], seen);
        Assert.Same(play, runner.CurrentState);
    }

    [Fact]
    public void At_most_one_automatic_transition_is_taken_per_frame_and_none_on_physics_steps()
    {
        var a = _m.State("A");
        var b = _m.State("B");
        var c = _m.State("C");
        // Both flags hold from the start, so a runner that kept going after the first transition
        // would get from A to C in one tick.
        _m.Transition(a, b, TransitionMode.Automatic, new Flag { Holds = true });
        _m.Transition(b, c, TransitionMode.Automatic, new Flag { Holds = true });
        var runner = _m.Run(a);
        _m.Log.Clear();

        // A physics step updates the state but does not look at transitions, although the flag of
        // A already holds.
        runner.PhysicsTick();
        Assert.Same(a, runner.CurrentState);
        runner.Tick();
        Assert.Same(b, runner.CurrentState);
        runner.Tick();
        Assert.Same(c, runner.CurrentState);

        // A tick updates the current state first and checks transitions afterwards. "A Update"
        // therefore precedes the transition, and B gets its first update only in the next tick.
        // Log is read directly because TakeChanges would drop the update entries.
        Assert.Equal(
            ["A FixedUpdate", "A Update", "transition A->B", "A Exit", "B Enter", "B Update", "transition B->C", "B Exit", "C Enter"],
            _m.Log);
    }

    /// <summary>
    /// The bools say which conditions hold, and the last value says whether a tick moves on. An
    /// empty list does not fire, so having no conditions does not mean being always ready. With
    /// [false, true] a single holding condition is enough.
    /// </summary>
    public static TheoryData<string, TransitionMode, bool[], bool> AutomaticCases() => new()
    {
        { "empty condition list", TransitionMode.Automatic, [], false },
        { "manual with a holding condition", TransitionMode.Manual, [true], false },
        { "automatic and manual by condition", TransitionMode.AutomaticAndManual, [true], true },
        { "conditions are or-ed", TransitionMode.Automatic, [false, true], true },
        { "no condition holds", TransitionMode.Automatic, [false, false], false },
    };

    [Theory]
    [MemberData(nameof(AutomaticCases))]
    public void Automatic_transitions_fire_when_any_condition_holds(string name, TransitionMode mode, bool[] conditions, bool fires)
    {
        _ = name;
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        _m.Transition(menu, play, mode, [.. conditions.Select(c => (IStateMachineTransitionCompare)new Flag { Holds = c })]);
        var runner = _m.Run(menu);

        runner.Tick();

        Assert.Same(fires ? play : menu, runner.CurrentState);
    }

    [Fact]
    public void Conditions_stop_at_the_first_that_holds_and_transitions_at_the_first_that_fires()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        var lose = _m.State("Lose");
        var yes = new Flag { Holds = true };
        var skipped = new Flag { Holds = true };
        var later = new Flag { Holds = true };
        _m.Transition(menu, play, TransitionMode.Automatic, yes, skipped);
        _m.Transition(menu, lose, TransitionMode.Automatic, later);
        var runner = _m.Run(menu);

        runner.Tick();

        Assert.Same(play, runner.CurrentState);
        // The first condition settles the first transition, so the second condition and the second
        // transition are not looked at. The count of 1 also shows that building the runner
        // evaluates nothing.
        Assert.Equal((1, 0, 0), (yes.Evaluations, skipped.Evaluations, later.Evaluations));
    }

    [Fact]
    public void Views_filter_the_live_transition_list_against_the_current_state()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        // Has no conditions and would not fire, yet it is listed: the views look at the start
        // state and the mode, not at conditions.
        var auto = _m.Transition(menu, play, TransitionMode.Automatic);
        var manual = _m.Transition(menu, play, TransitionMode.Manual);
        var both = _m.Transition(menu, menu, TransitionMode.AutomaticAndManual);
        // Starts from Play, so it must stay out of the views while Menu is current.
        _m.Transition(play, menu, TransitionMode.Manual);
        var runner = _m.Run(menu);

        Assert.Equal([auto, manual, both], runner.AvailableTransitions.ToList());
        Assert.Equal([auto, both], runner.AvailableAutomaticTransitions.ToList());
        Assert.Equal([manual, both], runner.GetAvailableManualTransitions.ToList());

        // Edits the description's list after the runner was built. The view follows it: the
        // removed transition is gone and the new one comes last.
        var added = _m.Transition(menu, play, TransitionMode.Manual);
        _m.Description._stateTransitions.Remove(manual);
        Assert.Equal([both, added], runner.GetAvailableManualTransitions.ToList());
    }

    [Fact]
    public void A_request_from_an_enter_hook_is_queued_and_resolved_against_the_new_state()
    {
        var menu = _m.State("Menu");
        var load = _m.State("Load");
        var play = _m.State("Play");
        _m.Transition(menu, load, TransitionMode.Manual);
        // Play can be reached from Load but not from Menu. Resolved too early, against Menu, the
        // request made in the hook would be ignored.
        _m.Transition(load, play, TransitionMode.Manual);
        var runner = _m.Run(menu);
        Emberwake.Framework.DataBank.EventProvider.RegisterEvent("OnLoadEnter", () => _m.Description.StartTransition(play));
        _m.TakeChanges();

        runner.StartTransition(load);

        Assert.Same(play, runner.CurrentState);
        // The second transition starts only after "Load Enter", so the two sequences follow one
        // another and do not interleave.
        Assert.Equal(
            ["transition Menu->Load", "Menu Exit", "Load Enter", "transition Load->Play", "Load Exit", "Play Enter"],
            _m.TakeChanges());
    }

    [Fact]
    public void Requests_from_exit_hooks_and_transition_listeners_wait_for_the_transition_to_finish()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        var win = _m.State("Win");
        _m.Transition(menu, play, TransitionMode.Manual);
        // Shows when the requests are resolved: handled at once, while Menu is still current, they
        // would find this transition.
        _m.Transition(menu, win, TransitionMode.Manual);
        // Its flag holds, but a request does not take an automatic transition, and no tick runs
        // here to fire it.
        _m.Transition(play, win, TransitionMode.Automatic, new Flag { Holds = true });
        var runner = _m.Run(menu);
        Emberwake.Framework.DataBank.EventProvider.RegisterEvent("OnMenuExit", () => runner.StartTransition(win));
        EventProviderHook.Capture(_m.Description, _ => runner.StartTransition(win));
        _m.TakeChanges();

        runner.StartTransition(play);

        // Resolved from Play, where no manual transition leads to Win: both requests are ignored.
        Assert.Same(play, runner.CurrentState);
        Assert.Equal(["transition Menu->Play", "Menu Exit", "Play Enter"], _m.TakeChanges());
    }

    [Fact]
    public void Enter_hooks_requesting_each_other_are_cut_with_an_error()
    {
        var a = _m.State("A");
        var b = _m.State("B");
        _m.Transition(a, b, TransitionMode.Manual);
        _m.Transition(b, a, TransitionMode.Manual);
        var runner = _m.Run(a);
        // Registered after Run, so entering A as the start does not set off the chain.
        Emberwake.Framework.DataBank.EventProvider.RegisterEvent("OnAEnter", () => runner.StartTransition(b));
        Emberwake.Framework.DataBank.EventProvider.RegisterEvent("OnBEnter", () => runner.StartTransition(a));

        // Entering B requests A, and entering A requests B, without end. The runner has to cut the
        // chain itself, or this call would not return.
        runner.StartTransition(b);

        Assert.Contains(Host.Log, e => e.Message.Contains("chained transition requests", StringComparison.Ordinal));
        // The runner must still accept a tick after the cut.
        runner.Tick();
    }

    [Fact]
    public void Invalid_data_is_reported_once_and_skipped()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        // The messages below name list positions: transition 0 has no end state, 1 is a null
        // entry, and 2 has a null first condition.
        _m.Transition(menu, null, TransitionMode.AutomaticAndManual, new Flag { Holds = true });
        _m.Description._stateTransitions.Add(null);
        // The null condition is passed over and the next one holds, so the tick still reaches
        // Play.
        _m.Transition(menu, play, TransitionMode.Automatic, null, new Flag { Holds = true });
        // The builder has already added behaviour 0, so this null is behaviour 1 and the empty
        // nested state is 2.
        menu.stateBehaviours.Add(null);
        menu.stateBehaviours.Add(new NestedState());

        var runner = _m.Run(menu);
        // Must not match transition 0, whose end state is null as well. The request adds no
        // message of its own.
        runner.StartTransition(null!);
        runner.Tick();
        // A second tick gives the runner a chance to report again. The total of 5 shows that it
        // does not.
        runner.Tick();

        Assert.Same(play, runner.CurrentState);
        var errors = Host.Log.Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("transition 0 from Menu has no end state", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("transition 1 is unset", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("condition 0 of transition 2 is unset", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("State Menu: behaviour 1 is unset", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("State Menu: nested state 2 has no state", StringComparison.Ordinal));
        Assert.Equal(5, errors.Count);
    }

    [Fact]
    public void Nested_states_raise_events_under_the_inner_name_and_cycles_do_not_recurse()
    {
        var a = _m.State("A");
        var b = _m.State("B");
        var nested = new NestedState { state = b };
        a.stateBehaviours.Add(nested);
        // Closes the loop: A contains B, and B contains A.
        b.stateBehaviours.Add(new NestedState { state = a });

        var runner = _m.Run(a);
        runner.Tick();
        runner.PhysicsTick();
        runner.Tick();

        Assert.Equal("NestedB", nested.Name);
        // A raises its event and then its nested B. The chain ends where B would lead back to A,
        // so a tick gives two entries and no more.
        Assert.Equal(
            ["A Enter", "B Enter", "A Update", "B Update", "A FixedUpdate", "B FixedUpdate", "A Update", "B Update"],
            _m.Log);

        // Reported once, when the runner was built; the nested states that meet it skip it quietly.
        Assert.Single(Host.Log, e => e.Message.Contains("cycle", StringComparison.Ordinal));
    }

    [Fact]
    public void Event_state_behaviours_invoke_their_events_and_skip_unset_ones()
    {
        var entered = DataAsset.Create<Emberwake.Framework.DataBank.ScriptableEvent>("MenuShown");
        var ticked = DataAsset.Create<Emberwake.Framework.DataBank.ScriptableEvent>("MenuTicked");
        entered.OnInvoked += () => _m.Log.Add("shown");
        ticked.OnInvoked += () => _m.Log.Add("ticked");
        // Created without the builder, so it has no BasicStateBehaviour. That is why no "Menu
        // Enter" or "Menu Exit" shows up in the log.
        var menu = DataAsset.Create<State>("Menu");
        // Only enter and update are given events. The physics tick and the exit below meet unset
        // ones and leave no entry.
        var behaviour = new EventStateBehaviour { _name = "MenuEvents", onEnter = entered, onUpdate = ticked };
        menu.stateBehaviours.Add(behaviour);
        var play = _m.State("Play");
        _m.Transition(menu, play, TransitionMode.Manual);

        var runner = _m.Run(menu);
        runner.Tick();
        runner.PhysicsTick();
        runner.StartTransition(play);

        Assert.Equal("MenuEvents", behaviour.Name);
        Assert.Equal(["shown", "ticked", "transition Menu->Play", "Play Enter"], _m.Log);
    }

    [Fact]
    public void States_is_a_new_set_of_start_and_end_states_then_the_starting_state()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        var win = _m.State("Win");
        var boot = _m.State("Boot");
        _m.Transition(menu, play, TransitionMode.Manual);
        // The null end state must not turn up in the set.
        _m.Transition(play, null, TransitionMode.Manual);
        _m.Transition(play, win, TransitionMode.Manual);
        // Boot takes part in no transition and is included only as the starting state, at the end.
        _m.Description._startingState = boot;

        var states = _m.Description.States;

        // The transitions give Menu, Play, then Play and a null, then Play and Win. Without
        // repeats and the null, that leaves Menu, Play, Win, followed by Boot.
        Assert.Equal<IStateBehaviour>([menu, play, win, boot], states.ToList());
        // Each read builds the set again, so a set held from earlier is a snapshot.
        Assert.NotSame(states, _m.Description.States);
    }

    [Fact]
    public void A_description_without_a_runner_ignores_requests()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        _m.Transition(menu, play, TransitionMode.Manual);

        // Run was not called, so the description has no runner to pass the request to. It returns
        // without an exception or an event.
        _m.Description.StartTransition(play);

        Assert.Empty(_m.Log);
    }
}
