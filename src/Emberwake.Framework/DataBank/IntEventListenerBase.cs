/*
 * Fixes TypedEventListener to int payloads reached through IntEventAccessor, with no members
 * added.
 */
namespace Emberwake.Framework.DataBank;

public class IntEventListenerBase : TypedEventListener<IntEventAccessor, int>
{
}
