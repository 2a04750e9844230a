using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>The nearest solid hit of one particle ray.</summary>
internal struct ParticleRayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public SceneObject Other;
}
