/*
 * Keeps collision and stop messages with their frame numbers, so tests can check them after
 * stepping.
 */
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

/// <summary>Records the particle messages its object receives, with the events each report could read.</summary>
internal sealed class ParticleProbe : Component
{
    public ParticleSystem? System { get; set; }

    public List<(int Frame, SceneObject Other, List<ParticleCollisionEvent> Events)> Collisions { get; } = [];

    public List<int> Stops { get; } = [];

    public Action? OnStopped { get; set; }

    public override void OnParticleCollision(SceneObject other)
    {
        var events = new List<ParticleCollisionEvent>();
        // With no System set the collision is still recorded, with an empty event list.
        System?.GetCollisionEvents(other, events);
        Collisions.Add((Time.FrameCount, other, events));
    }

    public override void OnParticleSystemStopped()
    {
        // The frame is stored first, so a throwing OnStopped still leaves its record.
        Stops.Add(Time.FrameCount);
        OnStopped?.Invoke();
    }
}
