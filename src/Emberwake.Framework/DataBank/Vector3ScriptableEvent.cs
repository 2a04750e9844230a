/*
 * Fixes the generic scriptable event's payload to Vector3, adding no behaviour.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class Vector3ScriptableEvent : ScriptableEvent<Vector3>
{
}
