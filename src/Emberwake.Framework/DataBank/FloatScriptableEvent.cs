/*
 * Float event asset; the parameterless Invoke sends the authored m_eventValue, inherited
 * unchanged.
 */
namespace Emberwake.Framework.DataBank;

public class FloatScriptableEvent : ScriptableEvent<float>
{
}
