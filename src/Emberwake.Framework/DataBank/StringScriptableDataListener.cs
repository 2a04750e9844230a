/*
 * Relays text changes, null included, from a StringScriptableData asset; all behaviour is
 * inherited.
 */
namespace Emberwake.Framework.DataBank;

public class StringScriptableDataListener : ScriptableDataListenerBase<StringScriptableData, string?>
{
}
