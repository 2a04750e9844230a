/*
 * Closes the generic data listener over Vector3 values reached through Vector3DataAccessor.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class Vector3DataListener : DataListenerBase<Vector3DataAccessor, Vector3>
{
}
