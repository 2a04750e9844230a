namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A constraint made a damped spring of a given frequency: how fast it closes an overlap, and how much of
/// the full correcting impulse it applies. The frequency is kept well under the step rate so it cannot ring.
/// </summary>
internal readonly struct Softness
{
    public readonly float BiasRate, MassScale, ImpulseScale;

    private Softness(float biasRate, float massScale, float impulseScale)
    {
        BiasRate = biasRate;
        MassScale = massScale;
        ImpulseScale = impulseScale;
    }

    public static Softness Of(float hertz, float dampingRatio, float dt)
    {
        if (hertz <= 0f) return new Softness(0f, 1f, 0f);
        float omega = 2f * MathF.PI * hertz;
        float a1 = 2f * dampingRatio + dt * omega;
        float a2 = dt * omega * a1;
        float a3 = 1f / (1f + a2);
        return new Softness(omega / a1, a2 * a3, a3);
    }
}
