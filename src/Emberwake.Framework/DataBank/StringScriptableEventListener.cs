/*
 * Relays text payloads, null included, from a StringScriptableEvent asset, using inherited code
 * only.
 */
namespace Emberwake.Framework.DataBank;

public class StringScriptableEventListener : ScriptableEventListenerBase<StringScriptableEvent, string?>
{
}
