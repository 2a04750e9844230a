namespace Emberwake.Engine.Cameras;

/// <summary>Progress of one blend between two cameras, eased in and out.</summary>
public struct CameraBlend
{
    public CameraBlend(float duration)
    {
        Duration = Math.Max(duration, 0f);
        Elapsed = 0f;
    }

    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    /// <summary>Linear progress in [0, 1]; a blend of no duration is complete at once.</summary>
    public readonly float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public readonly bool IsComplete => Progress >= 1f;

    /// <summary>The weight of the incoming camera: <see cref="Progress"/> eased in and out.</summary>
    public readonly float Weight => EaseInOut(Progress);

    public void Advance(float dt)
    {
        if (!(dt > 0f))
            return;

        // Frame times summed in floats fall a hair short of whole durations; that hair is not a frame.
        Elapsed = Elapsed + dt > Duration - 1e-4f ? Duration : Elapsed + dt;
    }

    /// <summary>Cubic ease in-out: slow at both ends, symmetric about one half.</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t < 0.5f)
            return 4f * t * t * t;
        var u = -2f * t + 2f;
        return 1f - u * u * u * 0.5f;
    }
}
