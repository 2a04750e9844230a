using System.Numerics;

namespace Emberwake.Engine.Physics;

/// <summary>A point of a collision, seen from the object receiving the message.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
