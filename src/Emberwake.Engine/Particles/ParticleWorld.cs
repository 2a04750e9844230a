namespace Emberwake.Engine.Particles;

/// <summary>Placeholder until the particle library lands; the host updates it once per frame.</summary>
public sealed class ParticleWorld
{
    public void Update(float deltaTime)
    {
        _ = deltaTime;
    }
}
