/*
 * Forwards static reads and writes to the clock of whichever engine host is current, looked up
 * again on each access, so callers should not assume two reads share a clock across a host change.
 */
namespace Emberwake.Engine;

/// <summary>Time facade over the current engine's clock.</summary>
public static class Time
{
    /// <summary>
    /// Serves reads and keeps settings while no host is current, so callers need no null check.
    /// </summary>
    private static readonly TimeState s_fallback = new();

    public static TimeState Current => EngineHost.Current?.Time ?? s_fallback;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => Current.DeltaTime;

    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    /// <summary>
    /// Narrowed from double: past 65536 s, neighbouring floats lie 1/128 s apart, so take small
    /// differences from Current.GameTime.
    /// </summary>
    public static float GameTime => (float)Current.GameTime;

    public static float UnscaledTime => (float)Current.UnscaledTime;

    public static float RealTimeSinceStartup => (float)Current.RealTimeSinceStartup;

    public static float TimeScale
    {
        get => Current.TimeScale;
        // Negative, NaN or infinite values are stored as 0, which reads back.
        set => Current.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Current.FixedDeltaTime;
        set => Current.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => Current.MaximumDeltaTime;
        set => Current.MaximumDeltaTime = value;
    }

    public static int TargetFrameRate
    {
        get => Current.TargetFrameRate;
        set => Current.TargetFrameRate = value;
    }

    public static int FrameCount => Current.FrameCount;

    public static bool InPhysicsStep => Current.InPhysicsStep;
}
