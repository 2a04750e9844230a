/*
 * Fixes the generic scriptable event's payload to Vector2, adding no behaviour.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class Vector2ScriptableEvent : ScriptableEvent<Vector2>
{
}
