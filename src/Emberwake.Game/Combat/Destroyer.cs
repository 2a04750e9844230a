using Emberwake.Engine;

namespace Emberwake.Game.Combat;

/// <summary>Reports a kill: first on the <see cref="DamageableEvents.Destroyed"/> broadcast, then on <see cref="onDestructableDestroyed"/>.</summary>
public class Destroyer : Behaviour, IDestroyer
{
    public BindableEvent<IDamageable> onDestructableDestroyed = new();

    public virtual void OnDestroying(IDamageable damageable)
    {
        DamageableEvents.TriggerDestroyed(damageable);
        onDestructableDestroyed.Invoke(damageable);
    }
}
