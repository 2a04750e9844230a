/*
 * Fixes TypedEventListener to float payloads reached through FloatEventAccessor, with no members
 * added.
 */
namespace Emberwake.Framework.DataBank;

public class FloatEventListenerBase : TypedEventListener<FloatEventAccessor, float>
{
}
