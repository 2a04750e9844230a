using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>Simulation state of one particle, in the system's simulation space.</summary>
internal struct ParticleState
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float InverseLifetime;
    public float StartSize;
    public Vector4 StartColor;
}
