namespace Emberwake.Framework.StateMachine;

/// <summary>
/// An authored edge between two states. Automatic transitions fire by condition (any condition holding;
/// none means never), manual ones when requested by their end state.
/// </summary>
public class StateTransition
{
    public enum TransitionMode
    {
        Automatic = 0,
        Manual = 1,
        AutomaticAndManual = 2,
    }

    public State? startState;
    public State? endState;
    public TransitionMode transitionMode = TransitionMode.Automatic;
    public List<IStateMachineTransitionCompare?> transitionConditions = [];

    public bool IsAutomatic => transitionMode != TransitionMode.Manual;

    public bool IsManual => transitionMode != TransitionMode.Automatic;

    /// <summary>True when a condition holds, checked in list order up to the first that does; unset conditions are skipped.</summary>
    public bool ShouldTransition
    {
        get
        {
            var conditions = transitionConditions;
            if (conditions is null)
            {
                return false;
            }

            for (var i = 0; i < conditions.Count; i++)
            {
                if (conditions[i] is { Value: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Initialize()
    {
        var conditions = transitionConditions;
        if (conditions is null)
        {
            return;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            conditions[i]?.Initialize();
        }
    }

    public override string ToString() =>
        $"{startState?.Name ?? "(none)"} -> {endState?.Name ?? "(none)"} ({transitionMode})";
}
