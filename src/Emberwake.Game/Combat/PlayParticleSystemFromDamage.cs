using Emberwake.Engine.Particles;

namespace Emberwake.Game.Combat;

/// <summary>
/// Emission that follows the damage: off at full life and at death, otherwise each system's authored rates
/// scaled by the life share, so a fire is fiercest just after the first hit and thins out as the life falls.
/// </summary>
public sealed class PlayParticleSystemFromDamage : DamageableAction
{
    public ParticleSystem?[] particleSystems = [];

    [NonSerialized]
    private float[] _ratesOverTime = [];
    [NonSerialized]
    private float[] _ratesOverDistance = [];

    protected override void OnStart()
    {
        base.OnStart();
        _ratesOverTime = new float[particleSystems.Length];
        _ratesOverDistance = new float[particleSystems.Length];
        for (var i = 0; i < particleSystems.Length; i++)
        {
            if (particleSystems[i] is { } system)
            {
                _ratesOverTime[i] = system.Emission.RateOverTime;
                _ratesOverDistance[i] = system.Emission.RateOverDistance;
            }
        }

        Refresh();
    }

    protected override void OnDamaged(DamageData damageData) => Refresh();

    public void Refresh()
    {
        var damageable = Damageable;
        if (damageable is null || _ratesOverTime.Length != particleSystems.Length)
        {
            return;
        }

        var health = damageable.Health;
        var off = health is null || !health.IsDamaged || damageable.IsDead;
        var share = health?.Percentage ?? 0f;
        for (var i = 0; i < particleSystems.Length; i++)
        {
            var system = particleSystems[i];
            if (system is null)
            {
                continue;
            }

            if (off)
            {
                system.Stop(withChildren: true, ParticleStopBehaviour.StopEmittingAndClear);
                continue;
            }

            if (!system.IsPlaying)
            {
                system.Play(withChildren: true);
            }

            system.Emission.RateOverTime = _ratesOverTime[i] * share;
            system.Emission.RateOverDistance = _ratesOverDistance[i] * share;
        }
    }
}
