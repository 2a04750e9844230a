using System.Numerics;

namespace Emberwake.Engine.Cameras;

/// <summary>
/// Shakes the camera it sits on once the <see cref="CameraBrain"/> beside it has placed it: jolts add trauma that
/// fades, and the square of the trauma, times <see cref="Strength"/>, sets how far a fixed noise moves the camera
/// across the view. The noise is a sum of sines of the shake's own clock (no random draws), so a replay shakes
/// alike and the game's random numbers are untouched. Each frame starts again from the brain's placement:
/// nothing drifts. It never turns the camera: the arena's controls steer by the camera's heading.
/// </summary>
[ExecutionOrder(10001)]
public sealed class CameraShake : Behaviour
{
    /// <summary>Share of the full shake shown: 1 normally, 0 stills the camera (the player asked for less motion).</summary>
    public float Strength = 1f;

    /// <summary>Offset across the view at full trauma, in world units.</summary>
    public float MaxOffset = 0.3f;

    /// <summary>How fast the noise moves: about this many swings a second.</summary>
    public float Frequency = 14f;

    /// <summary>Trauma lost per second.</summary>
    public float Decay = 1.5f;

    [NonSerialized]
    private float _trauma;
    [NonSerialized]
    private float _clock;
    [NonSerialized]
    private Vector3 _offset;
    [NonSerialized]
    private CameraBrain? _brain;

    /// <summary>0..1: how shaken the camera is now, before <see cref="Strength"/>.</summary>
    public float Trauma => _trauma;

    /// <summary>The offset given this frame, along the camera's own axes (zero when still).</summary>
    public Vector3 Offset => _offset;

    /// <summary>A jolt: adds <paramref name="trauma"/> (0..1), capped at full trauma.</summary>
    public void Add(float trauma)
    {
        if (float.IsFinite(trauma) && trauma > 0f)
        {
            _trauma = Math.Min(1f, _trauma + trauma);
        }
    }

    /// <summary>Stops at once (a level left, a cut).</summary>
    public void Stop()
    {
        _trauma = 0f;
        _offset = Vector3.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        var dt = Time.DeltaTime;
        _trauma = Math.Max(0f, _trauma - (Decay * dt));
        var amount = _trauma * _trauma * Math.Clamp(Strength, 0f, 1f);
        if (amount <= 0f)
        {
            // Each shake starts the noise from the same point, so the clock never grows large.
            _clock = _trauma > 0f ? _clock + dt : 0f;
            _offset = Vector3.Zero;
            return;
        }

        _clock += dt;

        _brain ??= GetComponent<CameraBrain>();
        if (_brain is null || _brain.ActiveVirtualCamera is null)
        {
            return;
        }

        var t = _clock * Frequency;
        _offset = new Vector3(Noise(t, 0.0f), Noise(t, 3.7f), 0f) * (MaxOffset * amount);
        var placed = _brain.Output;
        Transform.Position = placed.Position + Vector3.Transform(_offset, placed.Rotation);
    }

    // Three sines at unrelated rates: smooth, never repeating soon, within -1..1.
    private static float Noise(float t, float phase) =>
        (0.5f * MathF.Sin((t * 1.00f) + phase)) + (0.3f * MathF.Sin((t * 2.13f) + (phase * 1.9f))) + (0.2f * MathF.Sin((t * 3.71f) + (phase * 2.7f)));
}
