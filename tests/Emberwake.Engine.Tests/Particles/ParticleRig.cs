using System.Numerics;
using Emberwake.Engine.Particles;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Particles;

/// <summary>A fresh engine with one particle system that does not play on its own, emits from its origin
/// along +z with speed 0 and long-lived particles, so each test sets only what it is about.</summary>
internal sealed class ParticleRig : IDisposable
{
    public ParticleRig(string name = "Emitter", Transform? parent = null)
    {
        Host = new TestHost();
        System = AddSystem(name, parent);
        Probe = System.SceneObject.AddComponent<ParticleProbe>();
        Probe.System = System;
    }

    public TestHost Host { get; }

    public ParticleSystem System { get; }

    public ParticleProbe Probe { get; }

    public ParticleMainModule Main => System.Main;

    public ParticleEmissionModule Emission => System.Emission;

    public int Count => System.ParticleCount;

    public Vector3 Gravity
    {
        get => Host.Engine.Physics.Gravity;
        set => Host.Engine.Physics.Gravity = value;
    }

    /// <summary>Another system set up the same way, in the rig's engine.</summary>
    public static ParticleSystem AddSystem(string name, Transform? parent = null)
    {
        var emitter = new SceneObject(name, parent);
        emitter.SetActive(false);
        var system = emitter.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = 100f;
        system.Main.StartSpeed = 0f;
        system.Shape.Enabled = false;
        emitter.SetActive(true);
        return system;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps while moving the emitter by <paramref name="perFrame"/> each frame.</summary>
    public void Move(Vector3 perFrame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            System.Transform.Position += perFrame;
            Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
