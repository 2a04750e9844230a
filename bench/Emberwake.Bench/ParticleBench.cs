using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;

namespace Emberwake.Bench;

/// <summary>
/// One particle update (<c>ParticleWorld.Update</c>) of a system holding about 2,000 live particles with
/// world collision against the physics world (a ground slab and a wall), reported per live particle
/// (OperationsPerInvoke). Scenarios:
/// <c>Jet</c>, a fire-like cone jet whose particles die on the wall six units ahead (a steady stream of
/// births and hits); <c>Pile</c>, the same jet bouncing with damping, so that most particles end up resting
/// against the wall and the ground and hit every frame (the worst case); <c>Field</c>, the jet crossing a field
/// of 64 posts on its way to the wall (many colliders near the particles); <c>Fall</c>, a cloud bouncing on the
/// ground under gravity; <c>Free</c>, that cloud without collision (the simulation's own cost).
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private const int Live = 2000;
    private const float Dt = 1f / 60f;

    private EngineHost _host = null!;

    [Params("Jet", "Pile", "Field", "Fall", "Free")]
    public string Scenario { get; set; } = "Jet";

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { Seed = 12345 });
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 5f, 20.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(100f, 10f, 1f);

        if (Scenario == "Field")
        {
            // Thin posts standing in the jet's path, 0.75 units apart: most particles pass between them.
            for (var x = 0; x < 8; x++)
            {
                for (var z = 0; z < 8; z++)
                {
                    var post = new SceneObject("Post");
                    post.Transform.Position = new Vector3(-2.625f + (x * 0.75f), 1f, 14.75f + (z * 0.6f));
                    post.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 2f, 0.05f);
                }
            }
        }

        var stream = Scenario is "Jet" or "Pile" or "Field";
        var kill = Scenario is "Jet" or "Field";
        var emitter = new SceneObject("Emitter");
        emitter.SetActive(false);
        // The jet sits 1 unit up and fires along +z at the wall 6 units away; the cloud starts 5 units up.
        emitter.Transform.Position = new Vector3(0f, stream ? 1f : 5f, stream ? 14f : 0f);
        var system = emitter.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.MaxParticles = Live;
        main.StartLifetime = stream ? 2f : 1e6f;
        main.StartSpeed = stream ? new ParticleRange(9f, 11f) : new ParticleRange(2f, 8f);
        main.GravityModifier = stream ? 0.3f : 1f;
        main.SimulationSpace = ParticleSimulationSpace.World;

        // Enough births to keep the buffer full: hits (Jet) or lifetimes (Pile) free the room.
        system.Emission.RateOverTime = Scenario == "Field" ? 8000f : kill ? 4000f : stream ? 1100f : 0f;
        if (!stream)
        {
            system.Emission.SetBursts(new ParticleBurst(0f, Live));
        }

        system.Shape.ShapeType = stream ? ParticleShapeType.Cone : ParticleShapeType.Sphere;
        system.Shape.Angle = 15f;
        system.Shape.Radius = stream ? 0.2f : 1f;
        system.ColorOverLifetime.Gradient = new Gradient(ColorRgba.White, ColorRgba.Clear);
        system.ColorOverLifetime.Enabled = true;
        system.SizeOverLifetime.Curve = ParticleCurve.Linear(1f, 0.5f);
        system.SizeOverLifetime.Enabled = true;
        var collision = system.Collision;
        collision.Enabled = Scenario != "Free";
        collision.Response = kill ? ParticleCollisionResponse.Kill : ParticleCollisionResponse.Bounce;
        collision.Bounciness = stream ? 0.3f : 1f;
        collision.Dampen = stream ? 0.5f : 0f;
        collision.SendCollisionMessages = true;
        emitter.SetActive(true);

        for (var i = 0; i < 240; i++)
        {
            _host.Tick(Dt);
        }

        if (system.ParticleCount < Live * 0.95f)
        {
            throw new InvalidOperationException($"Expected about {Live} live particles, got {system.ParticleCount}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Live)]
    public void Update()
    {
        _host.MakeCurrent();
        _host.Particles.Update(Dt);
    }
}
