using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Executes one state machine description: holds the current state, ticks it every frame and physics
/// step, takes at most one automatic transition per frame (never on physics steps), and takes the first
/// manual transition to a requested state.
/// </summary>
/// <remarks>
/// <para>Taking a transition raises "On" + description name + "Transition" with the transition, exits
/// the current state, enters the end state and only then makes it current.</para>
/// <para>A transition request made while a transition is under way (from a transition listener, an exit
/// hook or an enter hook) is <b>queued</b>, not taken at once: taking it then would resolve it against
/// the state being left and let the outer transition overwrite its result. Queued requests are resolved
/// in order once the outer transition has finished, against the state that is current by then, and are
/// ignored like any other request when no manual transition from that state leads to them. Requests
/// that keep queueing further requests are cut after <see cref="MaxChainedRequests"/> with an error, so
/// two states whose enter hooks request each other cannot hang the frame.</para>
/// <para>Invalid authored data (unset transitions, transitions without an end state, unset conditions or
/// behaviours, nested states without a state or in a cycle) is reported once, when the runner is
/// built, and then skipped.</para>
/// </remarks>
public class StateMachineRunner
{
    /// <summary>How many queued requests one outer request or frame may resolve.</summary>
    public const int MaxChainedRequests = 16;

    private readonly IStateMachineDescription _stateMachineDescription;
    private string? _transitionKey;
    private string? _transitionKeyName;
    private IStateBehaviour? m_currentState;
    private readonly StateTransitionView _availableTransitions;
    private readonly StateTransitionView _availableAutomaticTransitions;
    private readonly StateTransitionView _availableManualTransitions;
    private readonly Queue<IStateBehaviour> _queuedRequests = new(4);
    private bool _transitioning;
    private bool _draining;

    public StateMachineRunner(IStateMachineDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        _stateMachineDescription = description;
        _availableTransitions = new StateTransitionView(this, StateTransitionView.Kind.All);
        _availableAutomaticTransitions = new StateTransitionView(this, StateTransitionView.Kind.Automatic);
        _availableManualTransitions = new StateTransitionView(this, StateTransitionView.Kind.Manual);

        StateMachineValidation.Report(description);
        var transitions = description.StateTransitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            transitions[i]?.Initialize();
        }

        // Each state's event keys are made with the machine, not at the state's first entry mid-game.
        foreach (var state in description.States)
        {
            (state as State)?.PrepareBehaviours();
        }

        var start = description.StartingState;
        if (start is null)
        {
            Log.Error("The State Machine \"{0}\" needs a starting state.", description.Name);
            return;
        }

        // No transition event for the starting state.
        RunTransition(null, start);
    }

    public IStateMachineDescription Description => _stateMachineDescription;

    public IStateBehaviour? CurrentState => m_currentState;

    /// <summary>The transitions leaving the current state, in list order (live).</summary>
    public StateTransitionView AvailableTransitions => _availableTransitions;

    /// <summary>The available transitions whose mode is not <c>Manual</c> (live).</summary>
    public StateTransitionView AvailableAutomaticTransitions => _availableAutomaticTransitions;

    /// <summary>The available transitions whose mode is not <c>Automatic</c> (live).</summary>
    public StateTransitionView GetAvailableManualTransitions => _availableManualTransitions;

    /// <summary>
    /// Takes the first manual transition from the current state whose end state is
    /// <paramref name="newState"/> (by identity); does nothing when there is none. Conditions are not
    /// consulted. Queued when a transition is under way (see the type's remarks).
    /// </summary>
    public void StartTransition(IStateBehaviour newState)
    {
        if (newState is null)
        {
            return;
        }

        if (_transitioning)
        {
            _queuedRequests.Enqueue(newState);
            return;
        }

        TakeManual(newState);
        DrainQueuedRequests();
    }

    /// <summary>Ticks the current state, then takes the first automatic transition whose condition holds.</summary>
    public void Tick()
    {
        var current = m_currentState;
        if (current is null)
        {
            return;
        }

        current.OnUpdateState(null);
        foreach (var transition in _availableAutomaticTransitions)
        {
            if (transition.ShouldTransition)
            {
                Take(transition);
                break;
            }
        }

        DrainQueuedRequests();
    }

    public void PhysicsTick() => m_currentState?.OnPhysicsTick(null);

    private void TakeManual(IStateBehaviour newState)
    {
        foreach (var transition in _availableManualTransitions)
        {
            if (ReferenceEquals(transition.endState, newState))
            {
                Take(transition);
                return;
            }
        }
    }

    // Made again only if the machine is renamed, so a transition builds no string.
    private string TransitionKey()
    {
        var name = _stateMachineDescription.Name;
        if (!ReferenceEquals(name, _transitionKeyName) || _transitionKey is null)
        {
            _transitionKeyName = name;
            _transitionKey = "On" + name + "Transition";
        }

        return _transitionKey;
    }

    private void Take(StateTransition transition) => RunTransition(transition, transition.endState!);

    private void RunTransition(StateTransition? transition, IStateBehaviour next)
    {
        _transitioning = true;
        try
        {
            if (transition is not null)
            {
                EventProvider<StateTransition>.Invoke(TransitionKey(), transition);
            }

            // The state being left stays current while its exit hooks and the next state's enter hooks run.
            m_currentState?.OnExitState(null);
            next.OnEnterState(null);
            m_currentState = next;
        }
        catch
        {
            _queuedRequests.Clear();
            throw;
        }
        finally
        {
            _transitioning = false;
        }
    }

    private void DrainQueuedRequests()
    {
        if (_draining || _queuedRequests.Count == 0)
        {
            return;
        }

        _draining = true;
        try
        {
            var resolved = 0;
            while (_queuedRequests.Count > 0)
            {
                if (++resolved > MaxChainedRequests)
                {
                    Log.Error(
                        "State machine {0}: more than {1} chained transition requests from enter or exit hooks; the rest are dropped",
                        _stateMachineDescription.Name,
                        MaxChainedRequests);
                    _queuedRequests.Clear();
                    break;
                }

                TakeManual(_queuedRequests.Dequeue());
            }
        }
        finally
        {
            _draining = false;
        }
    }
}
