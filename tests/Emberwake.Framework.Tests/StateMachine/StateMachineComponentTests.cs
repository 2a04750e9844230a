/*
 * Tests the scene components around the state machine: StateMachineManager, which builds a runner
 * from a description and ticks it, and the two listeners that pass state and transition events on
 * to callbacks. Attach creates a component and takes a callback that fills in its fields. The
 * tests then step the host, invoke bank events by hand or drive a runner directly. What the
 * listeners pass on is collected in _relayed, while the builder's Log holds what the machine
 * itself raised.
 */
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.StateMachine;
using Emberwake.Framework.Tests.DataBank;
using static Emberwake.Framework.StateMachine.StateTransition;

namespace Emberwake.Framework.Tests.StateMachine;

public class StateMachineComponentTests : AssetTestBase
{
    // Built after the base constructor has emptied the bank, so its registrations survive.
    private readonly MachineBuilder _m;
    private readonly List<string> _relayed = [];

    /// <summary>
    /// C# runs field initialisers before the base constructor, so creating the builder in one would
    /// put its registrations in the bank too early.
    /// </summary>
    public StateMachineComponentTests() => _m = new MachineBuilder();

    /// <summary>
    /// A persistent listener is given its target as an argument, so the callbacks write through
    /// this object and need not capture the test.
    /// </summary>
    private sealed class Target
    {
        public List<string>? Log;

        public void Record(string entry) => Log!.Add(entry);
    }

    [Fact]
    public void Manager_without_a_starting_state_logs_the_error_and_creates_nothing()
    {
        var manager = Attach<StateMachineManager>(m => m.description = _m.Description);

        Assert.Null(manager.Runner);
        Assert.Null(_m.Description.Runner);
        Assert.Contains(Host.Log, e => e.Message == "The State Machine \"Game\" needs a starting state.");
    }

    [Fact]
    public void Manager_without_a_description_does_nothing_quietly()
    {
        // Taken before the component is attached, so a message logged while it wakes would count
        // as well.
        var before = Host.Log.Count;
        var manager = Attach<StateMachineManager>(_ => { });
        Host.Step(3);

        Assert.Null(manager.Runner);
        Assert.Equal(before, Host.Log.Count);
    }

    [Fact]
    public void Manager_creates_the_runner_before_its_first_frame_and_ticks_it_every_frame_and_physics_step()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        _m.Transition(menu, play, TransitionMode.Manual);
        _m.Description._startingState = menu;
        StateMachineRunner? seenAtEnter = null;
        // Records what the description holds at the moment the start state is entered.
        EventProvider.RegisterEvent("OnMenuEnter", () => seenAtEnter = _m.Description.Runner);

        // The builder's Run is not called here, because the manager has to create the runner
        // itself.
        var manager = Attach<StateMachineManager>(m => m.description = _m.Description);
        Host.Step(3);

        Assert.NotNull(manager.Runner);
        Assert.Same(manager.Runner, _m.Description.Runner);
        // Entering Menu happens while the runner is being constructed, before the description is
        // given it, so the hook reads null.
        Assert.Null(seenAtEnter);
        Assert.Contains("Menu Update", _m.Log);
        Assert.Contains("Menu FixedUpdate", _m.Log);
        // The request goes through the description and must reach the runner that the manager
        // made.
        _m.Description.StartTransition(play);
        Assert.Same(play, manager.Runner!.CurrentState);
    }

    [Fact]
    public void State_event_listener_relays_only_events_with_editor_set_callbacks()
    {
        var menu = _m.State("Menu");
        var target = new Target { Log = _relayed };
        var listener = Attach<StateEventListener>(l =>
        {
            l.state = menu;
            l.onEnterState.AddPersistentListener(target, t => t.Record("enter"));
            l.onUpdateState.AddPersistentListener(target, t => t.Record("update"));
            l.onPhysicsTickState.AddPersistentListener(target, t => t.Record("physics"));
            // Added at run time and not as an editor-set callback, so invoking OnMenuExit below
            // leaves no entry.
            l.onExitState.AddListener(() => _relayed.Add("exit (run-time only)"));
        });

        EventProvider.Invoke("OnMenuEnter");
        EventProvider.Invoke("OnMenuUpdate");
        EventProvider.Invoke("OnMenuFixedUpdate");
        EventProvider.Invoke("OnMenuExit");
        // Disabling ends the relay, so the second OnMenuEnter adds nothing and "enter" appears
        // once.
        listener.Enabled = false;
        EventProvider.Invoke("OnMenuEnter");

        Assert.Equal(["enter", "update", "physics"], _relayed);
    }

    [Fact]
    public void Transition_listener_subscribes_only_once_a_runner_exists_and_matches_both_states()
    {
        var menu = _m.State("Menu");
        var play = _m.State("Play");
        _m.Transition(menu, play, TransitionMode.Manual);
        _m.Transition(play, menu, TransitionMode.Manual);
        void Author(StateTransitionListener l)
        {
            l.stateMachine = _m.Description;
            l.startState = menu;
            l.endState = play;
            l.onTransition.AddListener(t => _relayed.Add($"{l.SceneObject.Name}: {t.startState!.Name}->{t.endState!.Name}"));
        }

        // Attached while the description has no runner. It does not catch up when Run creates one,
        // so it stays silent throughout.
        var early = Attach<StateTransitionListener>(Author);
        // The callback reads the name when the event fires, so naming the object after attaching
        // it is early enough.
        early.SceneObject.Name = "early";
        var runner = _m.Run(menu);
        var late = Attach<StateTransitionListener>(Author);
        late.SceneObject.Name = "late";

        runner.StartTransition(play);
        // Play to Menu raises the same event but matches neither state of the listener. The third
        // request does match, but comes after the listener is disabled, so one entry remains.
        runner.StartTransition(menu);
        late.Enabled = false;
        runner.StartTransition(play);

        Assert.Equal(["late: Menu->Play"], _relayed);
    }
}
