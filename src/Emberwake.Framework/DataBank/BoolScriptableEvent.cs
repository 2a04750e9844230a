/*
 * Closes the scriptable event over a bool payload, adding no members.
 */
namespace Emberwake.Framework.DataBank;

public class BoolScriptableEvent : ScriptableEvent<bool>
{
}
