/*
 * Int event asset; callbacks are registered under the asset's name, as inherited.
 */
namespace Emberwake.Framework.DataBank;

public class IntScriptableEvent : ScriptableEvent<int>
{
}
