/*
 * Fixes TypedEventListener to double payloads reached through DoubleEventAccessor, with no members
 * added.
 */
namespace Emberwake.Framework.DataBank;

public class DoubleEventListenerBase : TypedEventListener<DoubleEventAccessor, double>
{
}
