/*
 * Adapts a Jitter2 world to the same interface, so a scene runs on it unchanged. Vectors and
 * rotations are converted on the way in and positions on the way out. Dynamic boxes are kept in a
 * list whose positions are the indices handed to callers, while static bodies stay out of it. The
 * threading choice is fixed at construction and passed to every step.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberwake.Bench.Versus;

/// <summary>Jitter2 with its defaults (solver passes, relaxation, no sub-steps), on one thread or its own pool.</summary>
public sealed class JitterBoxWorld : IBoxWorld
{
    private readonly World _world = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly bool _multiThread;

    public JitterBoxWorld(bool multiThread)
    {
        _multiThread = multiThread;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        Name = multiThread ? $"Jitter2, default threads ({Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion})" : "Jitter2, 1 thread";
    }

    public string Name { get; }

    public int AwakeCount
    {
        get
        {
            int n = 0;
            // Static bodies are not in this list, so the ground and scenery do not count as awake.
            foreach (var b in _bodies) if (b.IsActive) n++;
            return n;
        }
    }

    public void AddStaticBox(Vector3 position, Vector3 size) => AddStatic(position, new BoxShape(size.X, size.Y, size.Z));

    public void AddStaticSphere(Vector3 position, float radius) => AddStatic(position, new SphereShape(radius));

    private void AddStatic(Vector3 position, RigidBodyShape shape)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = J(position);
        // Jitter2 has no separate call here for scenery: it is created like any other body, then
        // switched to static so that gravity and contacts do not move it.
        body.MotionType = MotionType.Static;
    }

    public int AddBox(Vector3 position, Vector3 size)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.Position = J(position);
        // Set on dynamic boxes only; static bodies keep the library's default friction.
        body.Friction = 0.6f;
        _bodies.Add(body);
        return _bodies.Count - 1;
    }

    public void SetSleeping(bool enabled) => _world.AllowDeactivation = enabled;

    public void Step(float dt) => _world.Step(dt, _multiThread);

    public Vector3 PositionOf(int box)
    {
        var p = _bodies[box].Position;
        return new Vector3(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Lambda counts in lengths of the direction vector, so it is a distance in metres only because
    /// callers pass a unit direction. A miss gives -1, which callers tell from a hit by its sign.
    /// </summary>
    public float Raycast(Vector3 origin, Vector3 direction, float maxDistance) =>
        _world.DynamicTree.RayCast(J(origin), J(direction), maxDistance, null, null, out _, out _, out float lambda) ? lambda : -1f;

    public float SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance)
    {
        var o = J(origin);
        var d = J(direction);
        // Same convention as the ray: lambda is how far the sphere's centre travels before
        // touching, so it compares directly with the other engine's hit distance.
        return _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, null, null, out _, out _, out _, out _, out float lambda) ? lambda : -1f;
    }

    public void AddStaticBox(Vector3 position, Vector3 size, Quaternion rotation)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.Position = J(position);
        // Both quaternion types take X, Y, Z, W in that order, so the parts carry over one for
        // one.
        body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        body.MotionType = MotionType.Static;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public void Dispose() => _world.Dispose();
}
