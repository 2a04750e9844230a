using System.Numerics;

namespace Emberwake.Desktop.Sandbox;

/// <summary>The sandbox's gently curving track: a centre line along +z.</summary>
public static class TrackCurve
{
    public const float Start = -30f;
    public const float End = 260f;

    public static Vector3 At(float z) => new(6f * MathF.Sin(z * 0.035f) + (2.5f * MathF.Sin(z * 0.011f)), 0f, z);

    /// <summary>The heading (unit, on the ground) at <paramref name="z"/>.</summary>
    public static Vector3 Direction(float z) => Vector3.Normalize(At(z + 0.5f) - At(z - 0.5f));
}
