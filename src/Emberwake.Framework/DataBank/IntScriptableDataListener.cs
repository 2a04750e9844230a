/*
 * Relays int changes from an IntScriptableData asset; all behaviour is inherited.
 */
namespace Emberwake.Framework.DataBank;

public class IntScriptableDataListener : ScriptableDataListenerBase<IntScriptableData, int>
{
}
