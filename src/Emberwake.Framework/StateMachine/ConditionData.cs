/*
 * Gives conditions over different value types one non-generic base and one set of comparisons,
 * evaluated by the generic subclass.
 */
namespace Emberwake.Framework.StateMachine;

/// <summary>A transition condition over data-bank values.</summary>
public abstract class ConditionData : IStateMachineTransitionCompare
{
    public enum Comparison
    {
        Greater = 0,
        Less = 1,
        Equals = 2,
        NotEqual = 3,
    }

    public abstract bool Value { get; }

    public abstract void Initialize();
}
