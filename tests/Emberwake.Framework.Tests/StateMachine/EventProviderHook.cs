using Emberwake.Framework.DataBank;
using Emberwake.Framework.StateMachine;

namespace Emberwake.Framework.Tests.StateMachine;

internal static class EventProviderHook
{
    /// <summary>Subscribes to the machine's transition event, as a transition listener would.</summary>
    public static void Capture(StateMachineDescription description, Action<StateTransition> onTransition) =>
        EventProvider<StateTransition>.RegisterEvent("On" + description.Name + "Transition", onTransition);
}
