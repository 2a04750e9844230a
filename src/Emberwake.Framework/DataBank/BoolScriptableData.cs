/*
 * Closes the scriptable value over bool; the flip reads Value, then assigns its negation.
 */
namespace Emberwake.Framework.DataBank;

public class BoolScriptableData : ScriptableData<bool>
{
    public void Toggle() => Value = !Value;
}
