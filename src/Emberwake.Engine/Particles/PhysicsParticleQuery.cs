using System.Numerics;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Particles;

/// <summary>Answers particle collision from the physics world: one overlap query per colliding system and
/// frame finds the solid colliders around its particles, whose world shapes (as the physics queries see
/// them) are then tested ray by ray without going back to the world.</summary>
internal sealed class PhysicsParticleQuery : IParticleCollisionQuery
{
    private readonly List<MeshTarget> _meshTargets = [];
    private Collider[] _found = new Collider[64];

    public PhysicsWorld? World { get; set; }

    public void Gather(Vector3 min, Vector3 max, int layerMask, ParticleColliderSet into)
    {
        var world = World;
        if (world is null)
        {
            return;
        }

        var center = (min + max) * 0.5f;
        var radius = ((max - min) * 0.5f).Length();
        int count;
        while (true)
        {
            count = world.OverlapSphereNonAlloc(center, radius, _found, layerMask, QueryTriggerInteraction.Ignore);
            if (count < _found.Length)
            {
                break;
            }

            // A full buffer holds only the nearest colliders; every one around the particles matters.
            _found = new Collider[_found.Length * 2];
        }

        var meshes = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = _found[i];
            var proxy = collider.Proxy;
            if (proxy is null || !collider.IsAlive)
            {
                continue;
            }

            var bounds = proxy.Bounds;
            if (bounds.Max.X < min.X || bounds.Max.Y < min.Y || bounds.Max.Z < min.Z
                || bounds.Min.X > max.X || bounds.Min.Y > max.Y || bounds.Min.Z > max.Z)
            {
                continue;
            }

            var other = collider.SceneObject;
            ref readonly var shape = ref proxy.Shape;
            switch (shape.Kind)
            {
                case ShapeKind.Sphere:
                    into.AddSphere(shape.Center, shape.Radius, other);
                    break;
                case ShapeKind.Capsule:
                    into.AddCapsule(shape.P0, shape.P1, shape.Radius, other);
                    break;
                case ShapeKind.Mesh when proxy.Mesh is not null:
                    into.AddCustom(MeshTargetAt(meshes++, proxy.Mesh), bounds.Min, bounds.Max, other);
                    break;
                default:
                    into.AddBox(shape.Center, shape.AxisX, shape.AxisY, shape.AxisZ, shape.HalfExtents, other);
                    break;
            }
        }

        // Drop the references so the buffer keeps no destroyed collider alive.
        Array.Clear(_found, 0, count);
    }

    private MeshTarget MeshTargetAt(int index, MeshTriangles mesh)
    {
        if (index == _meshTargets.Count)
        {
            _meshTargets.Add(new MeshTarget());
        }

        var target = _meshTargets[index];
        target.Mesh = mesh;
        return target;
    }

    private sealed class MeshTarget : IParticleRayTarget
    {
        public MeshTriangles? Mesh;

        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        {
            distance = 0f;
            normal = default;
            return Mesh is not null && Mesh.Raycast(origin, direction, maxDistance, out distance, out normal, out _);
        }
    }
}
