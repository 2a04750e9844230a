/*
 * Quaternion event asset; the payload is boxed only when raw callbacks exist under its name.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class QuaternionScriptableEvent : ScriptableEvent<Quaternion>
{
}
