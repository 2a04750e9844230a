using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>
/// A key-framed vector over time (a local position or scale track). Before the first key it holds the
/// first value, after the last key the last value. Evaluation allocates nothing.
/// </summary>
public sealed class Vector3Curve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;
    private readonly Vector3[] _tangents;

    public Vector3Curve(CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        Interpolation = interpolation;
        _times = new float[keys.Length];
        _values = new Vector3[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            _times[i] = float.IsFinite(keys[i].Time) ? keys[i].Time : 0f;
            _values[i] = keys[i].Value;
        }

        CurveKeys.SortStable(_times, _values);
        _tangents = new Vector3[keys.Length];
        ComputeTangents();
    }

    /// <summary>A curve that holds one value.</summary>
    public static Vector3Curve Constant(Vector3 value) => new(CurveInterpolation.Constant, (0f, value));

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    public float GetKeyTime(int index) => _times[index];

    public Vector3 GetKeyValue(int index) => _values[index];

    public Vector3 Evaluate(float time)
    {
        var n = _times.Length;
        if (n == 0)
            return Vector3.Zero;
        if (n == 1 || time <= _times[0])
            return _values[0];
        if (time >= _times[n - 1])
            return _values[n - 1];

        var i = CurveKeys.FindSegment(_times, time, out var f);
        var p0 = _values[i];
        var p1 = _values[i + 1];
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return f >= 1f ? p1 : p0;
            case CurveInterpolation.Smooth:
                var span = _times[i + 1] - _times[i];
                var f2 = f * f;
                var f3 = f2 * f;
                var h00 = 2f * f3 - 3f * f2 + 1f;
                var h10 = f3 - 2f * f2 + f;
                var h01 = -2f * f3 + 3f * f2;
                var h11 = f3 - f2;
                return h00 * p0 + h10 * span * _tangents[i] + h01 * p1 + h11 * span * _tangents[i + 1];
            default:
                return Vector3.Lerp(p0, p1, f);
        }
    }

    // Catmull-Rom tangents for uneven key spacing; one-sided at the ends so a two-key curve stays straight.
    private void ComputeTangents()
    {
        var n = _times.Length;
        for (var i = 0; i < n; i++)
        {
            var prev = Math.Max(i - 1, 0);
            var next = Math.Min(i + 1, n - 1);
            var dt = _times[next] - _times[prev];
            _tangents[i] = dt > 0f ? (_values[next] - _values[prev]) / dt : Vector3.Zero;
        }
    }
}
