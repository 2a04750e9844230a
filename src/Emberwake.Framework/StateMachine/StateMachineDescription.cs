using Emberwake.Engine;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// A state machine asset: transitions in priority order and a starting state. <see cref="Runner"/> is
/// set by the <see cref="StateMachineManager"/> once its runner has entered the starting state; until
/// then <see cref="StartTransition"/> is ignored.
/// </summary>
public class StateMachineDescription : DataAsset, IStateMachineDescription
{
    private StateMachineRunner? _currentRunner;

    /// <summary>Authored transitions; list order is the priority order.</summary>
    public List<StateTransition?> _stateTransitions = [];

    /// <summary>Authored starting state.</summary>
    public State? _startingState;

    public StateMachineRunner? Runner
    {
        get => _currentRunner;
        set => _currentRunner = value;
    }

    /// <summary>
    /// A new set on each read: every transition's start then end state in list order, then the starting
    /// state; unset ones are left out and duplicates collapse.
    /// </summary>
    public virtual ISet<IStateBehaviour> States
    {
        get
        {
            var states = new HashSet<IStateBehaviour>(ReferenceEqualityComparer.Instance);
            foreach (var transition in _stateTransitions)
            {
                if (transition?.startState is { } start)
                {
                    states.Add(start);
                }

                if (transition?.endState is { } end)
                {
                    states.Add(end);
                }
            }

            if (_startingState is not null)
            {
                states.Add(_startingState);
            }

            return states;
        }
    }

    public virtual IReadOnlyList<StateTransition?> StateTransitions => _stateTransitions;

    public virtual IStateBehaviour? StartingState => _startingState;

    /// <summary>Asks the current runner, if any, for a manual transition to <paramref name="newState"/>.</summary>
    public void StartTransition(State newState) => _currentRunner?.StartTransition(newState);
}
