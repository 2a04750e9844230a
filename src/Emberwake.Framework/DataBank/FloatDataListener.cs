/*
 * Binds the generic data listener to float values reached through FloatDataAccessor, adding
 * nothing.
 */
namespace Emberwake.Framework.DataBank;

public class FloatDataListener : DataListenerBase<FloatDataAccessor, float>
{
}
