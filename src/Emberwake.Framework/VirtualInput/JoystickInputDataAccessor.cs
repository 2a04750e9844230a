using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.VirtualInput;

/// <summary>A stick record under a key text.</summary>
public class JoystickInputDataAccessor : DataAccessor<JoystickInput>
{
    public JoystickInputDataAccessor(string dataKey)
        : base(dataKey)
    {
    }
}
