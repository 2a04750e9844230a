namespace Emberwake.Engine.Particles;

/// <summary>How many particles a playing system emits: a steady rate over time, a rate per world unit
/// the system's transform moves, and bursts at fixed times of each cycle.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    private ParticleBurst[] _bursts = [];
    private float _rateOverTime = 10f;
    private float _rateOverDistance;

    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second; negative values count as 0.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Particles per world unit travelled by the system's transform; negative values count as 0.</summary>
    public float RateOverDistance
    {
        get => _rateOverDistance;
        set => _rateOverDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public int BurstCount => _bursts.Length;

    public ParticleBurst GetBurst(int index) => _bursts[index];

    /// <summary>Replaces the bursts (copied).</summary>
    public void SetBursts(params ParticleBurst[] bursts) => _bursts = (ParticleBurst[])bursts.Clone();

    internal ReadOnlySpan<ParticleBurst> Bursts => _bursts;
}
