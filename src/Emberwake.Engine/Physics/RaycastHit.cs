using System.Numerics;

namespace Emberwake.Engine.Physics;

/// <summary>One result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray or the swept sphere touched the collider's surface.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at <see cref="Point"/>; for a sweep that started overlapping, the reverse of the sweep.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast; 0 for a sweep that started overlapping.</summary>
    public float Distance;

    /// <summary>The triangle hit on a mesh collider, else -1.</summary>
    public int TriangleIndex;

    public Collider? Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public readonly Transform? Transform => Collider?.Transform;
}
