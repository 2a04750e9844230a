using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>A small per-system generator for the many draws of emission. Each system seeds it from
/// <c>GameRandom</c> when it starts playing, so seeded runs stay reproducible while emission avoids a
/// facade look-up per draw.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = _state == 0 ? 0x9E3779B9u : _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    public Vector2 InsideUnitCircle()
    {
        var angle = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(NextFloat());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public Vector3 OnUnitSphere()
    {
        var z = (NextFloat() * 2f) - 1f;
        var angle = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(NextFloat());
}
