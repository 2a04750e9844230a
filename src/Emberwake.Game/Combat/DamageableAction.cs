using Emberwake.Engine;

namespace Emberwake.Game.Combat;

/// <summary>
/// Base of the reactions placed beside a <see cref="Combat.Damageable"/>: before its first frame it listens to
/// that damageable's hits and kill (after the authored listeners), and stops listening when destroyed.
/// </summary>
public abstract class DamageableAction : Behaviour
{
    [NonSerialized]
    private Action<DamageData>? _onDamaged;
    [NonSerialized]
    private Action? _onKilled;

    /// <summary>The damageable on this scene object, found before the first frame; none binds nothing.</summary>
    public Damageable? Damageable { get; private set; }

    protected override void OnStart()
    {
        Damageable = GetComponent<Damageable>();
        if (Damageable is null)
        {
            return;
        }

        _onDamaged ??= OnDamaged;
        _onKilled ??= OnKilled;
        Damageable.onDamaged.AddListener(_onDamaged);
        Damageable.onKilled.AddListener(_onKilled);
    }

    protected override void OnDestroyed()
    {
        if (Damageable is not null && _onDamaged is not null && _onKilled is not null)
        {
            Damageable.onDamaged.RemoveListener(_onDamaged);
            Damageable.onKilled.RemoveListener(_onKilled);
        }
    }

    protected virtual void OnDamaged(DamageData damageData)
    {
    }

    protected virtual void OnKilled()
    {
    }
}
