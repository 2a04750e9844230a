using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>Culture-aware ordering of the current culture, read at each evaluation; a missing (null) string sorts first.</summary>
public class StringConditionData : ConditionData<StringScriptableData, string?>
{
    protected override int CompareValues(string? value, string? other) =>
        string.Compare(value, other, StringComparison.CurrentCulture);
}
