/*
 * Supplies the bool ordering for the generic condition, so Greater holds only for true against
 * false.
 */
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>false sorts before true.</summary>
public class BoolConditionData : ConditionData<BoolScriptableData, bool>
{
    protected override int CompareValues(bool value, bool other) => value.CompareTo(other);
}
