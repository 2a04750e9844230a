using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>The simulation state of one rigid body, kept apart from its component.</summary>
internal sealed class BodyState
{
    public RigidBody? Owner;
    public int Id = -1;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public float MaxAngularVelocity = 7f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public bool IsStatic;

    /// <summary>Accelerations gathered from forces, applied at the next step.</summary>
    public Vector3 LinearAccel;
    public Vector3 AngularAccel;

    public bool HasMoveTarget;
    public Vector3 MoveTarget;
    public bool HasRotateTarget;
    public bool HasMoved;
    public Quaternion RotateTarget = Quaternion.Identity;

    public bool Sleeping;
    public float SleepTimer;
    public int AwakeIndex = -1;
    public readonly List<ColliderProxy> Colliders = new(2);

    /// <summary>Bodies joined to this one without collision between them (ragdoll neighbours).</summary>
    public readonly List<BodyState> NoCollide = new(0);

    public Vector3 InvInertiaLocal = new(2.5f);
    public Mat3 InvInertiaWorld;

    /// <summary>Transform version last read or written, so outside moves can be noticed.</summary>
    public int SyncedVersion = int.MinValue;

    /// <summary>Moved by its transform at some point; such bodies are watched every step even asleep.</summary>
    public bool Driven;

    public bool IsDynamic => !IsKinematic && !IsStatic;

    public float InvMass => IsDynamic && Mass > 0f ? 1f / Mass : 0f;

    public void UpdateWorldInertia()
    {
        InvInertiaWorld = IsDynamic ? Mat3.RotateDiagonal(Rotation, InvInertiaLocal) : default;
    }

    /// <summary>Inertia of the colliders' combined local bounds as a solid box (a single centred sphere uses its own).</summary>
    public void RecomputeInertia()
    {
        float m = Mass > 0f ? Mass : 1f;
        if (Colliders.Count == 1 && Colliders[0].Kind == ShapeKind.Sphere && Colliders[0].OffsetPosition.LengthSquared() < 1e-6f)
        {
            float r = MathF.Max(Colliders[0].LocalRadius * Colliders[0].MaxScale, 0.01f);
            InvInertiaLocal = new Vector3(1f / (0.4f * m * r * r));
            return;
        }

        var ext = new Vector3(0.5f);
        if (Colliders.Count > 0)
        {
            ext = Vector3.Zero;
            foreach (var c in Colliders) ext = Vector3.Max(ext, c.LocalExtentFromBody());
        }

        ext = Vector3.Max(ext, new Vector3(0.01f));
        var s = ext * 2f;
        float ix = m / 12f * (s.Y * s.Y + s.Z * s.Z);
        float iy = m / 12f * (s.X * s.X + s.Z * s.Z);
        float iz = m / 12f * (s.X * s.X + s.Y * s.Y);
        InvInertiaLocal = new Vector3(1f / ix, 1f / iy, 1f / iz);
    }

    public Vector3 ApplyInvInertia(Vector3 v) => InvInertiaWorld.Mul(v);
}
