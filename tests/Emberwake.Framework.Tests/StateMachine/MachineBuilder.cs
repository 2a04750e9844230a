/*
 * Gives the state machine tests a small machine built in code and a journal of what it did. State
 * and Transition create the parts, State and the constructor subscribe to bank events by name, and
 * Run builds the runner and hands it to the description. Entries land in Log in the order the
 * events are raised, so whole sequences can be compared. States should be made before Run, because
 * the start is entered there.
 */
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.StateMachine;
using static Emberwake.Framework.StateMachine.StateTransition;

namespace Emberwake.Framework.Tests.StateMachine;

/// <summary>A condition the test sets by hand, counting its evaluations and initialisations.</summary>
public sealed class Flag : IStateMachineTransitionCompare
{
    public bool Holds;
    public int Evaluations;
    public int Initialized;

    public bool Value
    {
        // Reading has a side effect: looking at Value in a test or a debugger raises the count.
        get
        {
            Evaluations++;
            return Holds;
        }
    }

    public void Initialize() => Initialized++;
}

/// <summary>Builds small machines of states with a <see cref="BasicStateBehaviour"/> and records their bank events.</summary>
public sealed class MachineBuilder
{
    public readonly List<string> Log = [];
    public readonly StateMachineDescription Description;

    public MachineBuilder(string name = "Game")
    {
        Description = DataAsset.Create<StateMachineDescription>(name);
        // The bank finds listeners by name, so this must match what the runner raises:
        // "OnGameTransition" for the default name.
        EventProvider<StateTransition>.RegisterEvent(
            "On" + name + "Transition",
            t => Log.Add($"transition {t.startState?.Name}->{t.endState?.Name}"));
    }

    public State State(string name)
    {
        var state = DataAsset.Create<State>(name);
        state.stateBehaviours.Add(new BasicStateBehaviour());
        foreach (var hook in new[] { "Enter", "Exit", "Update", "FixedUpdate" })
        {
            // A new local on each pass, so each closure keeps its own text: for "Menu",
            // OnMenuEnter logs "Menu Enter".
            var entry = $"{name} {hook}";
            EventProvider.RegisterEvent("On" + name + hook, () => Log.Add(entry));
        }

        return state;
    }

    public StateTransition Transition(State? from, State? to, TransitionMode mode, params IStateMachineTransitionCompare?[] conditions)
    {
        // Nulls are let through unchecked so that tests can build broken data. The order of calls
        // is the order of the list, which decides between transitions that both match.
        var t = new StateTransition { startState = from, endState = to, transitionMode = mode };
        t.transitionConditions.AddRange(conditions);
        Description._stateTransitions.Add(t);
        return t;
    }

    public StateMachineRunner Run(State start)
    {
        Description._startingState = start;
        // The constructor already enters the start state, so a hook raised there still finds the
        // description without this runner.
        var runner = new StateMachineRunner(Description);
        Description.Runner = runner;
        return runner;
    }

    /// <summary>The recorded entries without per-frame ticks, then cleared.</summary>
    public List<string> TakeChanges()
    {
        // The leading space keeps the two endings apart, as " Update" does not match "Menu
        // FixedUpdate". ToList must run before the Clear, since the lazy query would otherwise
        // read an emptied list.
        var changes = Log.Where(e => !e.EndsWith(" Update", StringComparison.Ordinal) && !e.EndsWith(" FixedUpdate", StringComparison.Ordinal)).ToList();
        Log.Clear();
        return changes;
    }
}
