/*
 * Binds the generic data listener to nullable strings reached through StringDataAccessor, adding
 * nothing.
 */
namespace Emberwake.Framework.DataBank;

public class StringDataListener : DataListenerBase<StringDataAccessor, string?>
{
}
