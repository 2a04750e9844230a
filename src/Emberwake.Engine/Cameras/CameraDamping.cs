namespace Emberwake.Engine.Cameras;

/// <summary>Frame-rate independent damping: a damping time is how long it takes to close all but 1% of a gap.</summary>
public static class CameraDamping
{
    private const float LogResidual = 4.6051702f; // -ln(0.01)

    /// <summary>The fraction of a gap closed in <paramref name="dt"/> seconds with damping time <paramref name="dampTime"/>.</summary>
    public static float Fraction(float dampTime, float dt)
    {
        if (dampTime <= 0f || dt <= 0f)
            return dt <= 0f && dampTime > 0f ? 0f : 1f;
        return 1f - MathF.Exp(-LogResidual * dt / dampTime);
    }
}
