namespace Emberwake.Framework.StateMachine;

/// <summary>
/// Something that runs when a state is entered, ticked or left. The runner passes no parent; a
/// <see cref="State"/> passes itself to its behaviours.
/// </summary>
public interface IStateBehaviour
{
    string Name { get; }

    void OnEnterState(IStateBehaviour? parentState);

    void OnExitState(IStateBehaviour? parentState);

    void OnUpdateState(IStateBehaviour? parentState);

    void OnPhysicsTick(IStateBehaviour? parentState);
}
