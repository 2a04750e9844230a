/*
 * Fixes TypedEventListener to Quaternion payloads reached through QuaternionEventAccessor, with no
 * members added.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class QuaternionEventListenerBase : TypedEventListener<QuaternionEventAccessor, Quaternion>
{
}
