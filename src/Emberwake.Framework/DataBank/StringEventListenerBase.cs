/*
 * Fixes TypedEventListener to nullable string payloads reached through StringEventAccessor, with
 * no members added.
 */
namespace Emberwake.Framework.DataBank;

public class StringEventListenerBase : TypedEventListener<StringEventAccessor, string?>
{
}
