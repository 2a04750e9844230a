/*
 * Relays Quaternion payloads from a QuaternionScriptableEvent asset while enabled, using inherited
 * code only.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class QuaternionScriptableEventListener : ScriptableEventListenerBase<QuaternionScriptableEvent, Quaternion>
{
}
