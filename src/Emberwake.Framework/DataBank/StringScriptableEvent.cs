/*
 * Text event asset; the authored payload is null until one is set.
 */
namespace Emberwake.Framework.DataBank;

public class StringScriptableEvent : ScriptableEvent<string?>
{
}
