using Emberwake.Engine;
using Emberwake.Engine.Particles;

namespace Emberwake.Game.Combat;

/// <summary>
/// A set of particle systems switched on and off together; silent from its creation. It is created after the
/// systems of the hierarchy it is activated with, so that their play-on-awake does not undo its silence.
/// </summary>
[ExecutionOrder(100)]
public sealed class DamageGroup : Behaviour
{
    public ParticleSystem?[] particles = [];

    /// <summary>Gather the systems on this object and its active descendants when created.</summary>
    public bool findAtAwake = true;

    public bool IsPlaying
    {
        get
        {
            foreach (var system in particles)
            {
                if (system is not null && system.IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Play()
    {
        foreach (var system in particles)
        {
            system?.Play(withChildren: true);
        }
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop()
    {
        foreach (var system in particles)
        {
            system?.Stop(withChildren: true, ParticleStopBehaviour.StopEmitting);
        }
    }

    protected override void OnCreate()
    {
        if (findAtAwake)
        {
            particles = SceneObject.GetComponentsInChildren<ParticleSystem>();
        }

        foreach (var system in particles)
        {
            system?.Stop(withChildren: true, ParticleStopBehaviour.StopEmittingAndClear);
        }
    }
}
