/*
 * Relays float payloads from a FloatScriptableEvent asset while enabled, using inherited code
 * only.
 */
namespace Emberwake.Framework.DataBank;

public class FloatScriptableEventListener : ScriptableEventListenerBase<FloatScriptableEvent, float>
{
}
