namespace Emberwake.Engine.Particles;

/// <summary>A piecewise-linear curve over a particle's normalised age (0 at birth, 1 at death), used as a
/// multiplier (size over lifetime). Keys are (time, value) pairs sorted by time; before the first key
/// the first value holds, after the last key the last value.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="keys">(time, value) pairs; sorted by time here, so any order is accepted.</param>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            keys = [(0f, 1f)];
        }

        var sorted = ((float Time, float Value)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Time;
            _values[i] = sorted[i].Value;
        }
    }

    public static ParticleCurve Constant(float value) => new((0f, value));

    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public int KeyCount => _times.Length;

    public (float Time, float Value) GetKey(int index) => (_times[index], _values[index]);

    public float Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _values[0];
        }

        var last = _times.Length - 1;
        if (t >= _times[last])
        {
            return _values[last];
        }

        var i = 1;
        while (_times[i] < t)
        {
            i++;
        }

        var span = _times[i] - _times[i - 1];
        var f = span <= 0f ? 1f : (t - _times[i - 1]) / span;
        return _values[i - 1] + ((_values[i] - _values[i - 1]) * f);
    }
}
