/*
 * Fixes the typed event relay to Vector2 payloads keyed through Vector2EventAccessor.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class Vector2EventListenerBase : TypedEventListener<Vector2EventAccessor, Vector2>
{
}
