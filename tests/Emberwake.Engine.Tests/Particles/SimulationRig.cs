/*
 * Drives a ParticleSimulation directly, without an engine or scene. Tests set the modules, the
 * placement and the planes in World, call Play, then Step or Move and read the simulation.
 * Placement and gravity are read again on each step, so changes between steps take effect on the
 * next one.
 */
using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

/// <summary>A particle simulation with its settings, an emitter placement and a fixed 1/60 s step.</summary>
internal sealed class SimulationRig
{
    public const float Dt = 1f / 60f;

    public SimulationRig()
    {
        // Property initialisers run before this body, so the simulation receives the same module
        // objects that tests change later.
        Simulation = new ParticleSimulation(Main, Emission, Shape, Color, Size, Collision);
        Main.StartLifetime = 100f;
        Main.StartSpeed = 0f;
        Shape.Enabled = false;
    }

    public ParticleMainModule Main { get; } = new();

    public ParticleEmissionModule Emission { get; } = new();

    public ParticleShapeModule Shape { get; } = new();

    public ParticleColorOverLifetimeModule Color { get; } = new();

    public ParticleSizeOverLifetimeModule Size { get; } = new();

    public ParticleCollisionModule Collision { get; } = new();

    public ParticleSimulation Simulation { get; }

    public PlaneWorld World { get; } = new();

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Times the simulation reported that it finished.</summary>
    public int Finishes { get; private set; }

    /// <summary>
    /// The fixed default seed gives each run the same starting point for its random values.
    /// </summary>
    public void Play(uint seed = 7) => Simulation.Play(seed);

    public void Step(int frames = 1, float dt = Dt)
    {
        for (var i = 0; i < frames; i++)
        {
            // Row vectors apply the left matrix first: rotate about the emitter's origin, then
            // translate.
            var matrix = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            if (Simulation.Step(dt, matrix, Gravity, World))
            {
                Finishes++;
            }
        }
    }

    /// <summary>Steps while moving the emitter by <paramref name="perFrame"/> each frame.</summary>
    public void Move(Vector3 perFrame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Moving comes first, so the step already sees the new position.
            Position += perFrame;
            Step();
        }
    }
}
