/*
 * Supplies the blending arithmetic for ValueTween, which takes one of these structs as TOps and
 * calls its static Lerp without an instance.
 */
using System.Numerics;

namespace Emberwake.Engine.Tweening;

internal readonly struct FloatOps : ITweenValueOps<float>
{
    /// <summary>
    /// t is not clamped here, so an eased value past 1 overshoots: 10 to 20 at 1.1 gives about 21.
    /// </summary>
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
}

/// <summary>
/// Widening to double keeps the subtraction from overflowing for distant ints; 0 to 5 at 0.5 gives
/// 2.5, which rounds to 2.
/// </summary>
internal readonly struct IntOps : ITweenValueOps<int>
{
    // Intermediate counts round half to even, like every other rounding of shown numbers.
    public static int Lerp(int from, int to, float t) => (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.ToEven);
}

internal readonly struct Vector3Ops : ITweenValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

internal readonly struct QuaternionOps : ITweenValueOps<Quaternion>
{
    /// <summary>
    /// Slerp turns along the shorter arc.
    /// </summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);
}

internal readonly struct ColorOps : ITweenValueOps<ColorRgba>
{
    public static ColorRgba Lerp(ColorRgba from, ColorRgba to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);
}
