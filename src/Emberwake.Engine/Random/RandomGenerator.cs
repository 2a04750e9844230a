using System.Numerics;

namespace Emberwake.Engine;

/// <summary>
/// A small seedable generator (xoshiro128**), so a seed replays a run exactly on every platform.
/// Float ranges include both ends; int ranges exclude the top.
/// </summary>
public sealed class RandomGenerator
{
    private uint _s0, _s1, _s2, _s3;

    public RandomGenerator(int seed) => InitState(seed);

    /// <summary>The generator's position in its sequence, so set-up work that draws can be made not to shift a seeded game.</summary>
    public RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set => (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
    }

    public void InitState(int seed)
    {
        // SplitMix64 spreads a small seed over the whole state.
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)Next(ref x);
        _s1 = (uint)Next(ref x);
        _s2 = (uint)Next(ref x);
        _s3 = (uint)Next(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }

        static ulong Next(ref ulong x)
        {
            var z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>An int in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    public Quaternion Rotation
    {
        get
        {
            // Uniform over rotations (Shoemake).
            float u1 = Value, u2 = Range(0f, MathF.PI * 2f), u3 = Range(0f, MathF.PI * 2f);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
