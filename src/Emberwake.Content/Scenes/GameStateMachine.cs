using Emberwake.Engine;
using Emberwake.Framework.StateMachine;
using static Emberwake.Framework.StateMachine.StateTransition;

namespace Emberwake.Content.Scenes;

/// <summary>
/// The game's state machine: it starts in the menu; a tap plays; the end of the track moves play to the end
/// sequence; play and the end sequence are won or lost; win, lose and play return to the menu on a reload.
/// Every move is manual (asked for by the game manager, the menu or the level's end).
/// </summary>
public sealed class GameStateMachine
{
    public GameStateMachine()
    {
        Description = DataAsset.Create<StateMachineDescription>("Game");
        Menu = State("Menu");
        Play = State("Play");
        EndSequence = State("EndSequence");
        Win = State("Win");
        Lose = State("Lose");
        Description._startingState = Menu;
        Manual(Menu, Play);
        Manual(Menu, Menu);
        Manual(Play, EndSequence);
        Manual(Play, Win);
        Manual(Play, Lose);
        Manual(Play, Menu);
        Manual(EndSequence, Win);
        Manual(EndSequence, Lose);
        Manual(EndSequence, Menu);
        Manual(Win, Menu);
        Manual(Lose, Menu);
    }

    public StateMachineDescription Description { get; }

    public State Menu { get; }

    public State Play { get; }

    public State EndSequence { get; }

    public State Win { get; }

    public State Lose { get; }

    /// <summary>The data-bank event raised when <paramref name="state"/> is entered.</summary>
    public static string EnterEvent(State state) => "On" + state.Name + "Enter";

    private static State State(string name)
    {
        var state = DataAsset.Create<State>(name);
        state.stateBehaviours.Add(new BasicStateBehaviour());
        return state;
    }

    private void Manual(State from, State to) =>
        Description._stateTransitions.Add(new StateTransition { startState = from, endState = to, transitionMode = TransitionMode.Manual });
}
