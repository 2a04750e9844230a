using System.Numerics;

namespace Emberwake.Engine.Splines;

/// <summary>
/// A centripetal Catmull-Rom curve through control points, sampled once per <see cref="Build"/> and
/// parameterised by arc length: percent 0..1 is the travelled fraction of <see cref="Length"/>.
/// Centripetal parameterisation keeps the curve from looping or overshooting at uneven point spacing.
/// Queries allocate nothing; buffers grow only in <see cref="Build"/>.
/// </summary>
public sealed class SplineCurve
{
    private const float MinKnotSpan = 1e-4f;

    private SplinePoint[] _points = [];
    private int _pointCount;

    // Per segment i (point i to i + 1): p(u) = ((a u + b) u + c) u + d for u in [0, 1].
    private Vector3[] _a = [], _b = [], _c = [], _d = [];

    // Sample table: curve parameter (segment + local u), position and cumulative length.
    private float[] _sampleU = [];
    private Vector3[] _samplePosition = [];
    private float[] _sampleDistance = [];
    private int _sampleCount;

    // Per segment: a sphere holding its samples, so projection skips segments that cannot be nearer.
    private Vector3[] _boundCentre = [];
    private float[] _boundRadius = [];

    private int _samplesPerSegment = 16;

    /// <summary>Samples per segment of the length table; more is more exact arc length and projection.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set => _samplesPerSegment = Math.Max(1, value);
    }

    public int PointCount => _pointCount;

    /// <summary>Length of the curve in the space of its points, as of the last <see cref="Build"/>.</summary>
    public float Length { get; private set; }

    public SplinePoint GetPoint(int index) => _points[index];

    /// <summary>Copies the control points; call <see cref="Build"/> afterwards.</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points)
    {
        if (_points.Length < points.Length) _points = new SplinePoint[points.Length];
        points.CopyTo(_points);
        _pointCount = points.Length;
    }

    /// <summary>Recomputes the segments and the arc-length table from the control points.</summary>
    public void Build()
    {
        var segments = Math.Max(0, _pointCount - 1);
        EnsureCapacity(ref _a, segments);
        EnsureCapacity(ref _b, segments);
        EnsureCapacity(ref _c, segments);
        EnsureCapacity(ref _d, segments);
        for (var i = 0; i < segments; i++) BuildSegment(i);

        _sampleCount = segments == 0 ? Math.Min(_pointCount, 1) : segments * _samplesPerSegment + 1;
        EnsureCapacity(ref _sampleU, _sampleCount);
        EnsureCapacity(ref _samplePosition, _sampleCount);
        EnsureCapacity(ref _sampleDistance, _sampleCount);
        var length = 0f;
        for (var s = 0; s < _sampleCount; s++)
        {
            var u = segments == 0 ? 0f : (float)s / _samplesPerSegment;
            var position = segments == 0 ? _points[0].Position : PositionAt(u);
            if (s > 0) length += Vector3.Distance(_samplePosition[s - 1], position);
            _sampleU[s] = u;
            _samplePosition[s] = position;
            _sampleDistance[s] = length;
        }
        Length = length;

        EnsureCapacity(ref _boundCentre, segments);
        EnsureCapacity(ref _boundRadius, segments);
        for (var i = 0; i < segments; i++)
        {
            var first = i * _samplesPerSegment;
            var centre = Vector3.Zero;
            for (var s = first; s <= first + _samplesPerSegment; s++) centre += _samplePosition[s];
            centre /= _samplesPerSegment + 1;
            var radius = 0f;
            for (var s = first; s <= first + _samplesPerSegment; s++) radius = MathF.Max(radius, Vector3.Distance(centre, _samplePosition[s]));
            _boundCentre[i] = centre;
            _boundRadius[i] = radius;
        }
    }

    public double DistanceToPercent(float distance) => Length > 0f ? Math.Clamp(distance / (double)Length, 0.0, 1.0) : 0.0;

    public float PercentToDistance(double percent) => (float)(Math.Clamp(percent, 0.0, 1.0) * Length);

    /// <summary>The percent reached by moving <paramref name="distance"/> along the curve, clamped to 0..1.</summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        if (Length <= 0f) return Math.Clamp(from, 0.0, 1.0);
        var delta = distance / (double)Length;
        return Math.Clamp(direction == SplineDirection.Forward ? from + delta : from - delta, 0.0, 1.0);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        if (_sampleCount == 0) return Vector3.Zero;
        return _pointCount == 1 ? _points[0].Position : PositionAt(ParameterAt(percent, out _));
    }

    public SplineSample Evaluate(double percent)
    {
        var sample = default(SplineSample);
        Evaluate(percent, ref sample);
        return sample;
    }

    public void Evaluate(double percent, ref SplineSample result)
    {
        percent = Math.Clamp(percent, 0.0, 1.0);
        result.Percent = percent;
        if (_sampleCount == 0 || _pointCount == 1)
        {
            result.Position = _sampleCount == 0 ? Vector3.Zero : _points[0].Position;
            var up0 = _sampleCount == 0 ? Vector3.UnitY : _points[0].Up;
            SetFrame(ref result, Vector3.UnitZ, up0);
            return;
        }

        var u = ParameterAt(percent, out var sampleIndex);
        var segment = SegmentOf(u, out var local);
        result.Position = Polynomial(segment, local);
        var tangent = Derivative(segment, local);
        if (tangent.LengthSquared() < 1e-12f)
        {
            tangent = ChordNear(sampleIndex);
        }
        var up = Vector3.Lerp(_points[segment].Up, _points[segment + 1].Up, local);
        SetFrame(ref result, tangent, up);
    }

    /// <summary>The percent in [from, to] of the curve point nearest to <paramref name="point"/>.</summary>
    public double Project(Vector3 point, double from = 0.0, double to = 1.0)
    {
        if (from > to) (from, to) = (to, from);
        from = Math.Clamp(from, 0.0, 1.0);
        to = Math.Clamp(to, 0.0, 1.0);
        if (_sampleCount < 2 || Length <= 0f) return from;

        var first = SampleIndexAtDistance(PercentToDistance(from));
        var last = Math.Min(SampleIndexAtDistance(PercentToDistance(to)) + 1, _sampleCount - 1);
        var bestDistanceSq = float.MaxValue;
        var bestAlong = 0f;
        for (var i = first; i < last; i++)
        {
            if (i % _samplesPerSegment == 0 && i + _samplesPerSegment <= last)
            {
                // A whole segment lies in range: skip it when its bounding sphere is farther than the best so far.
                var segment = i / _samplesPerSegment;
                var gap = Vector3.Distance(point, _boundCentre[segment]) - _boundRadius[segment];
                if (gap > 0f && gap * gap > bestDistanceSq)
                {
                    i += _samplesPerSegment - 1;
                    continue;
                }
            }
            var a = _samplePosition[i];
            var ab = _samplePosition[i + 1] - a;
            var abSq = ab.LengthSquared();
            var t = abSq > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / abSq, 0f, 1f) : 0f;
            var distanceSq = Vector3.DistanceSquared(point, a + ab * t);
            if (distanceSq < bestDistanceSq)
            {
                bestDistanceSq = distanceSq;
                bestAlong = _sampleDistance[i] + (_sampleDistance[i + 1] - _sampleDistance[i]) * t;
            }
        }
        return Math.Clamp(DistanceToPercent(bestAlong), from, to);
    }

    /// <summary>A stalled parameter (repeated points) has no derivative: use the nearest non-empty chord.</summary>
    private Vector3 ChordNear(int sampleIndex)
    {
        var origin = _samplePosition[sampleIndex];
        for (var i = sampleIndex + 1; i < _sampleCount; i++)
        {
            var chord = _samplePosition[i] - origin;
            if (chord.LengthSquared() > 1e-12f) return chord;
        }
        for (var i = sampleIndex - 1; i >= 0; i--)
        {
            var chord = origin - _samplePosition[i];
            if (chord.LengthSquared() > 1e-12f) return chord;
        }
        return Vector3.UnitZ;
    }

    private static void SetFrame(ref SplineSample result, Vector3 tangent, Vector3 up)
    {
        var forward = Vector3.Normalize(tangent);
        // Keep the authored up as far as possible while making it perpendicular to the track.
        var orthoUp = up - forward * Vector3.Dot(up, forward);
        if (orthoUp.LengthSquared() < 1e-10f)
        {
            var fallback = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
            orthoUp = fallback - forward * Vector3.Dot(fallback, forward);
        }
        orthoUp = Vector3.Normalize(orthoUp);
        result.Forward = forward;
        result.Up = orthoUp;
        result.Right = Vector3.Cross(orthoUp, forward);
    }

    private float ParameterAt(double percent, out int sampleIndex)
    {
        var distance = PercentToDistance(percent);
        sampleIndex = SampleIndexAtDistance(distance);
        var next = Math.Min(sampleIndex + 1, _sampleCount - 1);
        var span = _sampleDistance[next] - _sampleDistance[sampleIndex];
        if (span <= 0f) return _sampleU[sampleIndex];
        var along = Math.Clamp(distance - _sampleDistance[sampleIndex], 0f, span);
        var u0 = _sampleU[sampleIndex];
        var u1 = _sampleU[next];
        var u = u0 + (u1 - u0) * (along / span);
        // The speed varies inside a sample interval; two Newton steps on the chord from the sample
        // make the position match the table's length exactly.
        var segment = SegmentOf(u0, out _);
        var origin = _samplePosition[sampleIndex];
        for (var iteration = 0; iteration < 2; iteration++)
        {
            var local = u - segment;
            var chord = Polynomial(segment, local) - origin;
            var chordLength = chord.Length();
            if (chordLength <= 0f) break;
            var slope = Vector3.Dot(chord, Derivative(segment, local)) / chordLength;
            if (slope <= 1e-6f) break;
            u = Math.Clamp(u - (chordLength - along) / slope, u0, u1);
        }
        return u;
    }

    /// <summary>Largest sample index whose cumulative distance does not exceed <paramref name="distance"/>.</summary>
    private int SampleIndexAtDistance(float distance)
    {
        int lo = 0, hi = _sampleCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_sampleDistance[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return Math.Min(lo, Math.Max(_sampleCount - 2, 0));
    }

    private int SegmentOf(float u, out float local)
    {
        var segments = _pointCount - 1;
        var segment = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        local = Math.Clamp(u - segment, 0f, 1f);
        return segment;
    }

    private Vector3 PositionAt(float u)
    {
        var segment = SegmentOf(u, out var local);
        return Polynomial(segment, local);
    }

    private Vector3 Polynomial(int i, float u) => ((_a[i] * u + _b[i]) * u + _c[i]) * u + _d[i];

    private Vector3 Derivative(int i, float u) => (3f * _a[i] * u + 2f * _b[i]) * u + _c[i];

    private void BuildSegment(int i)
    {
        var p1 = _points[i].Position;
        var p2 = _points[i + 1].Position;
        // Missing neighbours at the ends are mirrored so that the curve leaves the end points straight.
        var p0 = i > 0 ? _points[i - 1].Position : 2f * p1 - p2;
        var p3 = i + 2 < _pointCount ? _points[i + 2].Position : 2f * p2 - p1;

        var t01 = KnotSpan(p0, p1);
        var t12 = KnotSpan(p1, p2);
        var t23 = KnotSpan(p2, p3);

        var m1 = ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12) + (p2 - p1) / t12) * t12;
        var m2 = ((p2 - p1) / t12 - (p3 - p1) / (t12 + t23) + (p3 - p2) / t23) * t12;

        _a[i] = 2f * p1 - 2f * p2 + m1 + m2;
        _b[i] = -3f * p1 + 3f * p2 - 2f * m1 - m2;
        _c[i] = m1;
        _d[i] = p1;
    }

    private static float KnotSpan(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), MinKnotSpan);

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[count];
    }
}
