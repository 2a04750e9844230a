using Emberwake.Engine;
using Emberwake.Engine.Particles;

namespace Emberwake.Framework.Pool;

/// <summary>
/// A pooled effect: plays its particle system when spawned and returns itself to the pool when the
/// system stops playing, or <see cref="delayBeforeRelease"/> seconds after the spawn.
/// </summary>
public sealed class ParticlePlayer : Poolable<ParticlePlayer>
{
    /// <summary>Return when the particles stop playing; otherwise after <see cref="delayBeforeRelease"/>.</summary>
    public bool releaseWhenStoppedPlaying = true;

    /// <summary>Seconds (scaled) from spawn to return when not waiting for the particles.</summary>
    public float delayBeforeRelease = 2f;

    private ParticleSystem? _particles;
    // The return wait, stepped in the frame update (which, like routines, runs before particles).
    [NonSerialized]
    private bool _waitingForStop;
    [NonSerialized]
    private ReleaseCountdown _countdown;

    protected override void OnCreate()
    {
        _particles = GetComponent<ParticleSystem>();
        if (_particles is null)
        {
            Log.Warning("ParticlePlayer {0} has no particle system", Name);
        }
    }

    public override void OnSpawned()
    {
        base.OnSpawned();
        _particles?.Play(withChildren: true);
        StopAllRoutines();
        _waitingForStop = releaseWhenStoppedPlaying;
        _countdown.Arm(delayBeforeRelease);
    }

    public override void OnReleased()
    {
        base.OnReleased();
        _particles?.Stop(withChildren: true, ParticleStopBehaviour.StopEmittingAndClear);
        StopAllRoutines();
        _countdown.Disarm();
    }

    // Deactivation ends the wait, as it would end a routine.
    protected override void OnDisable() => _countdown.Disarm();

    protected override void OnUpdate()
    {
        bool over = _waitingForStop
            ? _countdown.IsDue && (_particles is null || !_particles.IsPlaying)
            : _countdown.Step();
        if (over)
        {
            _countdown.Disarm();
            Return();
        }
    }
}
