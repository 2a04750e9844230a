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

    // Rejection sampling: about 1.3 tries for the disc and 1.9 for the ball, and no trigonometry, which
    // costs more than the extra draws when thousands of particles are born per second.
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2((NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            var lengthSquared = p.LengthSquared();
            if (lengthSquared > 1e-6f)
            {
                return p / MathF.Sqrt(lengthSquared);
            }
        }
    }
}
