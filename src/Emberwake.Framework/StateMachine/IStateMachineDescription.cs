namespace Emberwake.Framework.StateMachine;

/// <summary>What a runner executes: the transitions (in priority order) and the starting state.</summary>
public interface IStateMachineDescription
{
    string Name { get; }

    ISet<IStateBehaviour> States { get; }

    IReadOnlyList<StateTransition?> StateTransitions { get; }

    IStateBehaviour? StartingState { get; }
}
