/*
 * Relays float changes from a FloatScriptableData asset; all behaviour is inherited.
 */
namespace Emberwake.Framework.DataBank;

public class FloatScriptableDataListener : ScriptableDataListenerBase<FloatScriptableData, float>
{
}
