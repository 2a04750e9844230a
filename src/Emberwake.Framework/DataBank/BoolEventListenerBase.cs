/*
 * Closes the typed event listener over bool, adding no behaviour itself.
 */
namespace Emberwake.Framework.DataBank;

public class BoolEventListenerBase : TypedEventListener<BoolEventAccessor, bool>
{
}
