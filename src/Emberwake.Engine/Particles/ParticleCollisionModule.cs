namespace Emberwake.Engine.Particles;

/// <summary>World collision of live particles: each particle's motion in a frame is ray-cast against the
/// colliders on <see cref="CollidesWith"/> (trigger colliders are ignored). A particle that hits dies or
/// bounces; with <see cref="SendCollisionMessages"/>, each scene object hit in a frame is reported once
/// through <c>OnParticleCollision(other)</c> to the components of the system's scene object, whose
/// handler reads the details with <see cref="ParticleSystem.GetCollisionEvents"/>.</summary>
[Serializable]
public sealed class ParticleCollisionModule
{
    private float _bounciness = 1f;
    private float _dampen;
    private float _radius = 0.01f;
    private int _maxCollisionEvents = 256;

    public bool Enabled { get; set; }

    public LayerMask CollidesWith { get; set; } = LayerMask.Everything;

    public ParticleCollisionResponse Response { get; set; } = ParticleCollisionResponse.Bounce;

    /// <summary>Fraction of the speed into the surface kept, reversed, by a bounce (0..1).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fraction of the speed along the surface lost by a bounce (0..1).</summary>
    public float Dampen
    {
        get => _dampen;
        set => _dampen = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Collision radius of a particle: it stops this far in front of a surface.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    public bool SendCollisionMessages { get; set; }

    /// <summary>Collision events kept per update; hits beyond it still kill or bounce their particles but
    /// are not reported (an object whose hits all come after the cap gets no message that frame).</summary>
    public int MaxCollisionEvents
    {
        get => _maxCollisionEvents;
        set => _maxCollisionEvents = Math.Clamp(value, 1, 65_536);
    }
}
