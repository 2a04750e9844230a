namespace Emberwake.Engine.Particles;

/// <summary>A start value: a constant, or a uniform random pick between <see cref="Min"/> and <see cref="Max"/>
/// for each new particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    internal float Sample(ref ParticleRandom random) => Min == Max ? Min : Min + ((Max - Min) * random.NextFloat());
}
