/*
 * Binds the generic data listener to Quaternion values reached through QuaternionDataAccessor,
 * adding nothing.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class QuaternionDataListener : DataListenerBase<QuaternionDataAccessor, Quaternion>
{
}
