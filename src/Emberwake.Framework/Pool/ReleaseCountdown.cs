namespace Emberwake.Framework.Pool;

/// <summary>
/// A wait of scaled game time stepped from a frame update. Pooled components use it instead of an engine
/// routine because starting a routine allocates, and a warm spawn must not. Updates and routines both run
/// before particles in a frame, so the timing is the same.
/// </summary>
internal struct ReleaseCountdown
{
    private double _elapsed;
    private float _delay;

    public bool IsArmed { get; private set; }

    public void Arm(float delay)
    {
        _delay = delay;
        _elapsed = 0;
        IsArmed = true;
    }

    public void Disarm() => IsArmed = false;

    /// <summary>Adds a frame's time; true (once, disarming) when the wait is over.</summary>
    public bool Step(float deltaTime)
    {
        if (!IsArmed)
        {
            return false;
        }

        _elapsed += deltaTime;
        if (_elapsed < _delay)
        {
            return false;
        }

        IsArmed = false;
        return true;
    }
}
