/*
 * Adapts the engine to the interface the comparison scenes are built and measured through. Boxes
 * and spheres become scene objects with colliders; a dynamic box also gets a rigid body, kept in a
 * list whose positions serve as box indices. Stepping and casts go straight to the host's physics
 * world, and disposing this disposes the host.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Bench.Versus;

/// <summary>Our engine behind <see cref="IBoxWorld"/>, stepped through its physics world as the host does.</summary>
public sealed class EmberwakeBoxWorld : IBoxWorld
{
    private readonly EngineHost _host = new();
    private readonly List<RigidBody> _bodies = new();

    public EmberwakeBoxWorld(int threads)
    {
        _host.Physics.WorkerThreads = threads;
        Name = threads <= 1 ? "ours, 1 thread" : $"ours, {threads} threads";
    }

    public string Name { get; }

    /// <summary>
    /// Gives scenes what the shared interface lacks, such as overlap tests, reserving room, and
    /// casts that report the collider hit.
    /// </summary>
    public PhysicsWorld World => _host.Physics;

    public int AwakeCount => _host.Physics.AwakeBodyCount;

    public void AddStaticBox(Vector3 position, Vector3 size)
    {
        var go = new SceneObject("static");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    public void AddStaticSphere(Vector3 position, float radius)
    {
        var go = new SceneObject("static");
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
    }

    public int AddBox(Vector3 position, Vector3 size)
    {
        var go = new SceneObject("box");
        go.Transform.Position = position;
        _bodies.Add(go.AddComponent<RigidBody>());
        go.AddComponent<BoxCollider>().Size = size;
        // Bodies are not removed from the list, so an index stays valid for the life of the world.
        return _bodies.Count - 1;
    }

    public void SetSleeping(bool enabled) => _host.Physics.SleepingEnabled = enabled;

    public void Step(float dt) => _host.Physics.Simulate(dt);

    public Vector3 PositionOf(int box) => _bodies[box].Position;

    /// <summary>Throws every box within <paramref name="radius"/> of <paramref name="centre"/> outwards and up.</summary>
    public void Burst(Vector3 centre, float radius, float speed)
    {
        foreach (var body in _bodies)
        {
            var d = body.Position - centre;
            float distance = d.Length();
            if (distance > radius) continue;
            // A body at the very centre has no outward direction, and dividing by a distance near
            // zero would blow up, so it goes straight up.
            var direction = distance > 1e-3f ? d / distance : Vector3.UnitY;
            // The push fades linearly to zero at the rim: with radius 6 and speed 8, a body 3 m
            // out gains 4 m/s outwards plus 4 m/s up.
            body.AddForce((direction + Vector3.UnitY) * (speed * (1f - distance / radius)), ForceMode.VelocityChange);
            // The axis is level and at right angles to the outward direction, so boxes tumble away
            // from the centre; unlike the push, the spin does not fade with distance.
            body.AddTorque(new Vector3(direction.Z, 0f, -direction.X) * speed, ForceMode.VelocityChange);
        }
    }

    public float Raycast(Vector3 origin, Vector3 direction, float maxDistance) =>
        _host.Physics.Raycast(origin, direction, out var hit, maxDistance) ? hit.Distance : -1f;

    public float SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance) =>
        _host.Physics.SphereCast(origin, radius, direction, out var hit, maxDistance) ? hit.Distance : -1f;

    public void AddStaticBox(Vector3 position, Vector3 size, Quaternion rotation)
    {
        var go = new SceneObject("static");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
    }

    public void Dispose() => _host.Dispose();
}
