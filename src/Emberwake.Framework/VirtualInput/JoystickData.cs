using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.VirtualInput;

/// <summary>The value asset a stick lives in; its authored value gives the radius, the axis angle and the rest position.</summary>
public class JoystickData : ScriptableData<JoystickInput>
{
}
