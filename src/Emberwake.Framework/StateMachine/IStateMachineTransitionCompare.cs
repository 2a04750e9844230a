namespace Emberwake.Framework.StateMachine;

/// <summary>A condition of a transition; the transition fires when any of its conditions holds.</summary>
public interface IStateMachineTransitionCompare
{
    bool Value { get; }

    void Initialize();
}
