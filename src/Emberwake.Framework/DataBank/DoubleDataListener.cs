/*
 * Binds the generic data listener to double values reached through DoubleDataAccessor, adding
 * nothing.
 */
namespace Emberwake.Framework.DataBank;

public class DoubleDataListener : DataListenerBase<DoubleDataAccessor, double>
{
}
