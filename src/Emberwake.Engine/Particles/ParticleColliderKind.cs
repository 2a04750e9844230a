namespace Emberwake.Engine.Particles;

internal enum ParticleColliderKind
{
    Box,
    Sphere,
    Capsule,

    /// <summary>Answered by an <see cref="IParticleRayTarget"/>.</summary>
    Custom,
}
