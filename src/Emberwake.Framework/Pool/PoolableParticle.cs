/*
 * Ends each spawn through the particle system itself: its stop callback goes to VardoPool.Release,
 * which leads back through the pool to OnReleased.
 */
using Emberwake.Engine;
using Emberwake.Engine.Particles;

namespace Emberwake.Framework.Pool;

/// <summary>A pooled particle effect that plays when spawned and hands itself back when its system stops.</summary>
public sealed class PoolableParticle : PoolableComponent
{
    private ParticleSystem? _particleSystem;

    protected override void OnCreate()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem is null)
        {
            Log.Warning("PoolableParticle {0} has no particle system", Name);
            return;
        }

        // Requests the stop callback on which OnParticleSystemStopped, and so the automatic
        // return, depends.
        _particleSystem.Main.StopAction = ParticleStopAction.Callback;
    }

    public override void OnSpawned()
    {
        // Release left the object inactive, so it is activated before its particles play.
        SceneObject.SetActive(true);
        _particleSystem?.Play(withChildren: true);
    }

    public override void OnReleased()
    {
        if (parentToPool)
        {
            ParentToPoolRoot();
        }

        SceneObject.SetActive(false);
    }

    public override void OnParticleSystemStopped() => VardoPool.Release(SceneObject);
}
