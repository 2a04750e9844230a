/*
 * Ties the scriptable event listener to bool events, adding no members.
 */
namespace Emberwake.Framework.DataBank;

public class BoolScriptableEventListener : ScriptableEventListenerBase<BoolScriptableEvent, bool>
{
}
