using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// A wait of scaled game time stepped from a frame update. Pooled components use it instead of an engine
/// routine because starting a routine allocates, and a warm spawn must not. Updates and routines both run
/// before particles in a frame, so the timing is the same; like a routine's first yield, the wait never
/// advances in the frame it was started in.
/// </summary>
internal struct ReleaseCountdown
{
    private double _elapsed;
    private float _delay;
    private int _startFrame;

    public bool IsArmed { get; private set; }

    /// <summary>Starts a wait of <paramref name="delay"/> seconds, counted from the next frame on.</summary>
    public void Arm(float delay)
    {
        _delay = delay;
        _elapsed = 0;
        _startFrame = Time.FrameCount;
        IsArmed = true;
    }

    public void Disarm() => IsArmed = false;

    /// <summary>True while armed, past the frame it was armed in.</summary>
    public readonly bool IsDue => IsArmed && Time.FrameCount != _startFrame;

    /// <summary>Adds this frame's time; true (once, disarming) when the wait is over.</summary>
    public bool Step()
    {
        if (!IsDue)
        {
            return false;
        }

        _elapsed += Time.DeltaTime;
        if (_elapsed < _delay)
        {
            return false;
        }

        IsArmed = false;
        return true;
    }
}
