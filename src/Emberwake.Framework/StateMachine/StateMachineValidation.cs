/*
 * Walks a description's transitions, then its states and the states nested in them, and logs each
 * unset or incomplete entry without changing any. StateMachineRunner calls Report in its
 * constructor, before it initializes the transitions and enters the starting state.
 * ReportBehaviours recurses depth first with two collections: checkedStates, shared by the whole
 * walk, and path, the chain of states being visited.
 */
using Emberwake.Engine;

namespace Emberwake.Framework.StateMachine;

/// <summary>Reports invalid authored data of a description once, so that the runner can skip it quietly.</summary>
internal static class StateMachineValidation
{
    public static void Report(IStateMachineDescription description)
    {
        var transitions = description.StateTransitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t is null)
            {
                Log.Error("State machine {0}: transition {1} is unset; it is ignored", description.Name, i);
                continue;
            }

            if (t.endState is null)
            {
                Log.Error(
                    "State machine {0}: transition {1} from {2} has no end state; it is ignored",
                    description.Name,
                    i,
                    t.startState?.Name ?? "(none)");
            }

            var conditions = t.transitionConditions;
            for (var c = 0; conditions is not null && c < conditions.Count; c++)
            {
                if (conditions[c] is null)
                {
                    Log.Error(
                        "State machine {0}: condition {1} of transition {2} is unset; it is ignored",
                        description.Name,
                        c,
                        i);
                }
            }
        }

        var checkedStates = new HashSet<State>(ReferenceEqualityComparer.Instance);
        foreach (var state in description.States)
        {
            if (state is State asset)
            {
                ReportBehaviours(asset, checkedStates, []);
            }
        }
    }

    private static void ReportBehaviours(State state, HashSet<State> checkedStates, List<State> path)
    {
        // Must come before the checkedStates test: when A nests B and B nests A, the second visit
        // finds A in both collections, and the other order would return without reporting the
        // cycle.
        if (path.Contains(state))
        {
            Log.Error("State {0}: nested states form a cycle; the inner call is skipped", state.Name);
            return;
        }

        // A state reached by several routes has its behaviours reported once.
        if (!checkedStates.Add(state))
        {
            return;
        }

        path.Add(state);
        var behaviours = state.stateBehaviours;
        for (var i = 0; behaviours is not null && i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case null:
                    Log.Error("State {0}: behaviour {1} is unset; it is skipped", state.Name, i);
                    break;
                case NestedState { state: null }:
                    Log.Error("State {0}: nested state {1} has no state; it is skipped", state.Name, i);
                    break;
                case NestedState nested:
                    ReportBehaviours(nested.state, checkedStates, path);
                    break;
            }
        }

        // Takes the state off the chain, so a state nested twice side by side is not mistaken for
        // a cycle.
        path.RemoveAt(path.Count - 1);
    }
}
