/*
 * Quaternion value asset; m_editorValue starts as default(Quaternion), all zeros rather than
 * Identity.
 */
using System.Numerics;

namespace Emberwake.Framework.DataBank;

public class QuaternionScriptableData : ScriptableData<Quaternion>
{
}
