/*
 * Relays int payloads from an IntScriptableEvent asset while enabled, using inherited code only.
 */
namespace Emberwake.Framework.DataBank;

public class IntScriptableEventListener : ScriptableEventListenerBase<IntScriptableEvent, int>
{
}
