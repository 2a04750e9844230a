using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Particles;

namespace Emberwake.Bench;

/// <summary>One update of a system holding 2,000 live particles, reported per live particle
/// (OperationsPerInvoke). Scenarios:
/// <c>Jet</c>, a fire-like cone jet whose particles die on a wall six units ahead (a steady stream of
/// births and hits); <c>Pile</c>, the same jet bouncing with damping so that most particles end up resting
/// against the wall and the ground, hitting every frame (the worst case); <c>Fall</c>, a cloud bouncing on
/// the ground under gravity; <c>Free</c>, that cloud without collision (the simulation's own cost).</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private const int Live = 2000;
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private ParticleSimulation _simulation = null!;
    private SlabWorld _world = null!;
    private Matrix4x4 _placement;

    [Params("Jet", "Pile", "Fall", "Free")]
    public string Scenario { get; set; } = "Jet";

    [GlobalSetup]
    public void Setup()
    {
        var stream = Scenario is "Jet" or "Pile";
        var kill = Scenario == "Jet";
        var main = new ParticleMainModule
        {
            MaxParticles = Live,
            StartLifetime = stream ? 2f : 1e6f,
            StartSpeed = stream ? new ParticleRange(9f, 11f) : new ParticleRange(2f, 8f),
            GravityModifier = stream ? 0.3f : 1f,
            SimulationSpace = ParticleSimulationSpace.World,
        };

        // Enough births to keep the buffer full: hits (Jet) or lifetimes (Pile) free the room.
        var emission = new ParticleEmissionModule { RateOverTime = kill ? 4000f : stream ? 1100f : 0f };
        if (!stream)
        {
            emission.SetBursts(new ParticleBurst(0f, Live));
        }

        var shape = stream
            ? new ParticleShapeModule { ShapeType = ParticleShapeType.Cone, Angle = 15f, Radius = 0.2f }
            : new ParticleShapeModule { ShapeType = ParticleShapeType.Sphere, Radius = 1f };
        var color = new ParticleColorOverLifetimeModule { Enabled = true };
        var size = new ParticleSizeOverLifetimeModule { Enabled = true, Curve = ParticleCurve.Linear(1f, 0.5f) };
        var collision = new ParticleCollisionModule
        {
            Enabled = Scenario != "Free",
            Response = kill ? ParticleCollisionResponse.Kill : ParticleCollisionResponse.Bounce,
            Bounciness = stream ? 0.3f : 1f,
            Dampen = stream ? 0.5f : 0f,
            SendCollisionMessages = true,
        };
        _simulation = new ParticleSimulation(main, emission, shape, color, size, collision);
        _world = new SlabWorld(SceneObject.CreateTemplate("Ground"));
        // The jet sits 1 unit up and fires along +z at the wall 6 units away; the cloud starts 5 units up.
        _placement = Matrix4x4.CreateTranslation(0f, stream ? 1f : 5f, stream ? 14f : 0f);
        _simulation.Play(12345);
        for (var i = 0; i < 240; i++)
        {
            _simulation.Step(Dt, _placement, Gravity, _world);
        }

        if (_simulation.Count < Live * 0.95f)
        {
            throw new InvalidOperationException($"Expected about {Live} live particles, got {_simulation.Count}");
        }
    }

    [Benchmark(OperationsPerInvoke = Live)]
    public int Update()
    {
        _simulation.Step(Dt, _placement, Gravity, _world);
        return _simulation.Count;
    }

    /// <summary>A ground slab and a wall across +z at z = 20, as the physics world would gather them.</summary>
    private sealed class SlabWorld(SceneObject ground) : IParticleCollisionQuery
    {
        public void Gather(Vector3 min, Vector3 max, int layerMask, ParticleColliderSet into)
        {
            into.AddBox(new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(50f, 0.5f, 50f), ground);
            into.AddBox(new Vector3(0f, 5f, 20.5f), Quaternion.Identity, new Vector3(50f, 5f, 0.5f), ground);
        }
    }
}
