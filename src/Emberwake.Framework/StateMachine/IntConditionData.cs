/*
 * Orders ints through CompareTo, which cannot overflow as a subtraction could.
 */
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

public class IntConditionData : ConditionData<IntScriptableData, int>
{
    protected override int CompareValues(int value, int other) => value.CompareTo(other);
}
