using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>Numeric and exact; NaN sorts before every number and equals NaN.</summary>
public class FloatConditionData : ConditionData<FloatScriptableData, float>
{
    protected override int CompareValues(float value, float other) => value.CompareTo(other);
}
