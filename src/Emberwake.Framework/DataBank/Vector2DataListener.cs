/*
 * Closes the generic data listener over Vector2 values reached through Vector2DataAccessor.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class Vector2DataListener : DataListenerBase<Vector2DataAccessor, Vector2>
{
}
