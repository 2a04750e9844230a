namespace Emberwake.Engine.Particles;

/// <summary>The main settings of a <see cref="ParticleSystem"/>. Changes apply from the next update;
/// start values apply to particles emitted afterwards.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    private int _maxParticles = 1000;
    private float _duration = 5f;

    /// <summary>Length of one emission cycle in seconds (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0.05f, float.IsFinite(value) ? value : 0.05f);
    }

    /// <summary>Whether emission restarts after each cycle until the system is stopped.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Whether the system starts playing each time it is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <c>Play</c> and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds a new particle lives.</summary>
    public ParticleRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed of a new particle along its shape direction, units per second.</summary>
    public ParticleRange StartSpeed { get; set; } = 5f;

    /// <summary>Size (diameter) of a new particle in world units.</summary>
    public ParticleRange StartSize { get; set; } = 1f;

    /// <summary>Colour of a new particle; colour over lifetime multiplies it.</summary>
    public ColorRgba StartColor { get; set; } = ColorRgba.White;

    /// <summary>Multiplier of the physics world's gravity applied to live particles.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Live particles beyond this are not emitted. Changing it reallocates the buffers once,
    /// at the next update, keeping the oldest particles that fit.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, 1_000_000);
    }

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
}
