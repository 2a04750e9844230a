/*
 * Turns each state hook into a call on the matching event asset, so the events are chosen as data
 * and not built from the state's name. The parent state is not used, so states sharing one
 * instance raise the same events.
 */
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.StateMachine;

/// <summary>Invokes an authored event asset for each hook; unset events are skipped.</summary>
public class EventStateBehaviour : IStateBehaviour
{
    public string _name = "";
    public ScriptableEvent? onEnter;
    public ScriptableEvent? onUpdate;
    public ScriptableEvent? onExit;
    public ScriptableEvent? onPhysicsTick;

    public virtual string Name => _name;

    public virtual void OnEnterState(IStateBehaviour? parentState) => onEnter?.Invoke();

    public virtual void OnExitState(IStateBehaviour? parentState) => onExit?.Invoke();

    public virtual void OnUpdateState(IStateBehaviour? parentState) => onUpdate?.Invoke();

    public virtual void OnPhysicsTick(IStateBehaviour? parentState) => onPhysicsTick?.Invoke();
}
