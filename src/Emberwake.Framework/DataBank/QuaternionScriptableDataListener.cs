/*
 * Relays Quaternion changes from a QuaternionScriptableData asset; all behaviour is inherited.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class QuaternionScriptableDataListener : ScriptableDataListenerBase<QuaternionScriptableData, Quaternion>
{
}
