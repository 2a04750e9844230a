/*
 * Fixes the typed event relay to Vector3 payloads keyed through Vector3EventAccessor.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class Vector3EventListenerBase : TypedEventListener<Vector3EventAccessor, Vector3>
{
}
