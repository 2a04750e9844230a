/*
 * Binds the generic data listener to int values reached through IntDataAccessor, adding nothing.
 */
namespace Emberwake.Framework.DataBank;

public class IntDataListener : DataListenerBase<IntDataAccessor, int>
{
}
