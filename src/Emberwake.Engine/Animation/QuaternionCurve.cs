using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>
/// A key-framed rotation over time (a local rotation track). Neighbouring keys are blended the short way
/// round; <see cref="CurveInterpolation.Smooth"/> eases in and out of every key. Evaluation allocates nothing.
/// </summary>
public sealed class QuaternionCurve
{
    private readonly float[] _times;
    private readonly Quaternion[] _values;

    public QuaternionCurve(CurveInterpolation interpolation, params (float Time, Quaternion Value)[] keys)
    {
        Interpolation = interpolation;
        _times = new float[keys.Length];
        _values = new Quaternion[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            _times[i] = float.IsFinite(keys[i].Time) ? keys[i].Time : 0f;
            var q = keys[i].Value;
            _values[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }

        CurveKeys.SortStable(_times, _values);
    }

    /// <summary>Keys given as Euler angles in degrees (applied z, then x, then y, as the transforms read them).</summary>
    public static QuaternionCurve FromEuler(CurveInterpolation interpolation, params (float Time, Vector3 Degrees)[] keys)
    {
        var converted = new (float, Quaternion)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
            converted[i] = (keys[i].Time, EulerDegrees(keys[i].Degrees));
        return new QuaternionCurve(interpolation, converted);
    }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    public Quaternion Evaluate(float time)
    {
        var n = _times.Length;
        if (n == 0)
            return Quaternion.Identity;
        if (n == 1 || time <= _times[0])
            return _values[0];
        if (time >= _times[n - 1])
            return _values[n - 1];

        var i = CurveKeys.FindSegment(_times, time, out var f);
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return f >= 1f ? _values[i + 1] : _values[i];
            case CurveInterpolation.Smooth:
                f = f * f * (3f - 2f * f);
                break;
        }

        // Quaternion.Slerp already takes the shorter arc.
        return Quaternion.Slerp(_values[i], _values[i + 1], f);
    }

    internal static Quaternion EulerDegrees(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;

        // Yaw-pitch-roll applies roll (z) first, then pitch (x), then yaw (y).
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }
}
