using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Game.Combat;

/// <summary>
/// The damage entry point of a target, over its <see cref="Health"/>. A lethal hit raises, in order:
/// the health's onChanged and onDead, then <see cref="onDamaged"/>, then <see cref="onKilled"/>.
/// </summary>
public class Damageable : Behaviour, IDamageable
{
    public Health? health;
    public bool isInvincible;
    public BindableEvent<DamageData> onDamaged = new();
    public BindableEvent onKilled = new();

    private Vector3 _lastDamagePosition;
    [NonSerialized]
    private bool _reportedNoHealth;

    public Health? Health => health;

    string IDamageable.Name => SceneObject.Name;

    public int Life
    {
        get => health?.Current ?? 0;
        set
        {
            if (HasHealth())
            {
                health!.Current = value;
            }
        }
    }

    public int MaxLife
    {
        get => health?.Amount ?? 0;
        set
        {
            if (HasHealth())
            {
                health!.Amount = value;
            }
        }
    }

    /// <summary>Without a health there is nothing left to hurt, so it counts as dead.</summary>
    public bool IsDead => health is null || health.IsDead;

    public bool IsInvincible
    {
        get => isInvincible;
        set => isInvincible = value;
    }

    public Vector3 LastDamagePosition => _lastDamagePosition;

    /// <summary>Ignored on a dead or invincible target; the event carries the requested damage, even past the remaining life.</summary>
    public virtual void Damage(int damage, Vector3 position)
    {
        if (!HasHealth() || health!.IsDead || isInvincible)
        {
            return;
        }

        _lastDamagePosition = position;
        health.Current = Math.Max(health.Current - damage, 0);
        onDamaged.Invoke(new DamageData(damage, position));
        if (health.IsDead)
        {
            Kill();
        }
    }

    /// <summary>Kills even an invincible target; raises <see cref="onKilled"/> on every call.</summary>
    public virtual void Kill()
    {
        if (HasHealth() && !health!.IsDead)
        {
            health.Current = 0;
        }

        onKilled.Invoke();
    }

    private bool HasHealth()
    {
        if (health is not null)
        {
            return true;
        }

        // Once: the fire may touch a broken target every frame.
        if (!_reportedNoHealth)
        {
            _reportedNoHealth = true;
            Log.Error("Damageable {0} has no health", SceneObject.Name);
        }

        return false;
    }
}
