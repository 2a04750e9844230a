using System.Numerics;

namespace Emberwake.Framework.VirtualInput;

/// <summary>The small vector rules the sticks share.</summary>
internal static class JoystickMath
{
    /// <summary>Gap below which the deflection counts as having reached its target.</summary>
    public const float ArrivedSquared = 9.99999944e-11f;

    /// <summary>v itself when its length is at most 1, else v scaled to length 1.</summary>
    public static Vector2 Clamp(Vector2 v)
    {
        float length = v.Length();
        return length <= 1f ? v : v / length;
    }

    /// <summary>The unit vector at <paramref name="degrees"/> counter-clockwise from +x.</summary>
    public static Vector2 Axis(float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>The part of v along the unit vector a.</summary>
    public static Vector2 Project(Vector2 v, Vector2 a) => Vector2.Dot(v, a) * a;

    /// <summary>One smoothing step of the deflection toward the target (damping 0 jumps, 1 or more never moves).</summary>
    public static bool Approach(ref JoystickInput record, Vector2 target, float damping)
    {
        if ((record.joystick - target).LengthSquared() < ArrivedSquared)
        {
            return false;
        }

        record.joystick += (target - record.joystick) * Math.Clamp(1f - damping, 0f, 1f);
        return true;
    }
}
