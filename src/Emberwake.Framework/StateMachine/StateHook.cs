namespace Emberwake.Framework.StateMachine;

/// <summary>The four moments a state's behaviours run at.</summary>
[Flags]
internal enum StateHook
{
    None = 0,
    Enter = 1,
    Exit = 2,
    Update = 4,
    PhysicsTick = 8,
}
