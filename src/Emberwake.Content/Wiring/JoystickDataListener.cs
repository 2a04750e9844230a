using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;

namespace Emberwake.Content.Wiring;

/// <summary>Relays changes of a joystick value to the handlers bound to it.</summary>
public sealed class JoystickDataListener : ScriptableDataListenerBase<JoystickData, JoystickInput>
{
}
