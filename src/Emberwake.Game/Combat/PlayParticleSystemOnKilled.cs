using Emberwake.Engine;
using Emberwake.Framework.Pool;

namespace Emberwake.Game.Combat;

/// <summary>Spawns a pooled effect where the last hit landed when its damageable is killed.</summary>
public sealed class PlayParticleSystemOnKilled : DamageableAction
{
    public ParticlePlayer? particles;

    /// <summary>The effect; an obstacle swaps in the dragon form's explosion before the kill reaches this.</summary>
    public ParticlePlayer? Particles
    {
        get => particles;
        set => particles = value;
    }

    protected override void OnKilled()
    {
        if (!particles.IsAlive() || Damageable is null)
        {
            return;
        }

        var template = particles.SceneObject;
        VardoPool.Spawn(template, Damageable.LastDamagePosition, Transform.Rotation * template.Transform.LocalRotation);
    }
}
