using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>A curve or gradient sampled at even steps of normalised age, so the per-particle cost of an
/// over-lifetime module is two reads and a lerp whatever the number of keys.</summary>
internal static class ParticleLifetimeTable
{
    public const int Segments = 64;

    public const int Length = Segments + 1;

    public static float Sample(float[] table, float t)
    {
        var x = Math.Clamp(t, 0f, 1f) * Segments;
        var i = (int)x;
        if (i >= Segments)
        {
            return table[Segments];
        }

        return table[i] + ((table[i + 1] - table[i]) * (x - i));
    }

    public static Vector4 Sample(Vector4[] table, float t)
    {
        var x = Math.Clamp(t, 0f, 1f) * Segments;
        var i = (int)x;
        if (i >= Segments)
        {
            return table[Segments];
        }

        return Vector4.Lerp(table[i], table[i + 1], x - i);
    }
}
