namespace Emberwake.Engine.Particles;

/// <summary>What happens to a particle that hits the world.</summary>
public enum ParticleCollisionResponse
{
    /// <summary>The particle dies at the hit point.</summary>
    Kill,
    /// <summary>The particle bounces off the surface (see <c>Bounciness</c> and <c>Dampen</c>).</summary>
    Bounce,
}
