using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>One contact: a point between the shapes, the normal from the first shape to the second, and the depth.</summary>
internal struct ManifoldPoint
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Depth;

    // Accumulated impulses, carried to the next step for warm starting.
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
}
