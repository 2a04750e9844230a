/*
 * Measures what the engine's tweens and splines cost per frame. Setup builds a host, warms the
 * tween pool and shapes a winding track, and serves the benchmarks that have no setup of their
 * own. UpdateRunningTweens and FollowerFrame name their own setups, which call Setup first and
 * then add load to that host. Fields carry over between calls, so a benchmark continues from where
 * the last call left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Splines;
using Emberwake.Engine.Tweening;

namespace Emberwake.Bench;

/// <summary>
/// Tween and spline costs per frame: a steady frame of running tweens, the start-finish cycle of a pooled
/// tween (both must allocate nothing), and spline queries on a long track.
/// </summary>
[MemoryDiagnoser]
public class TweenSplineBench
{
    private const int RunningTweens = 256;
    private const float FrameTime = 1f / 60f;

    private readonly float[] _values = new float[RunningTweens];
    private readonly SplineCurve _track = new();
    private EngineHost _host = null!;
    private TweenSystem _tweens = null!;
    /// <summary>
    /// Kept in fields so the start-finish benchmark reuses them; lambdas built inside it would add
    /// their own allocations to the figure.
    /// </summary>
    private Func<float> _getter = null!;
    private Action<float> _setter = null!;
    private Action _onComplete = null!;
    private float _value;
    private int _completed;
    private double _percent;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _tweens = _host.Tweens;
        _getter = () => _value;
        _setter = v => _value = v;
        _onComplete = () => _completed++;
        // Warm the pool for the start-finish cycle.
        Tween.To(_getter, _setter, 1f, 0f).OnComplete(_onComplete);
        _tweens.Update(FrameTime, FrameTime);

        var points = new SplinePoint[200];
        for (var i = 0; i < points.Length; i++)
            points[i] = new SplinePoint(new Vector3(MathF.Sin(i * 0.35f) * 12f, MathF.Sin(i * 0.1f) * 2f, i * 10f));
        _track.SetPoints(points);
        _track.Build();
    }

    [GlobalSetup(Target = nameof(UpdateRunningTweens))]
    public void SetupRunningTweens()
    {
        Setup();
        for (var i = 0; i < RunningTweens; i++)
        {
            // A for loop shares one i among its lambdas; without this copy they would read index
            // 256, past the array's end, once the loop is over.
            var index = i;
            // The huge duration keeps the load at 256 running tweens, and i % 31 cycles through
            // ease values 0 to 30.
            Tween.To(() => _values[index], v => _values[index] = v, 1f, 1e9f).SetEase((Ease)(i % 31));
        }
    }

    [Benchmark(Description = "Tween frame: 256 running tweens")]
    public void UpdateRunningTweens() => _tweens.Update(FrameTime, FrameTime);

    [Benchmark(Description = "Tween start and finish (pooled)")]
    public int StartAndFinishTween()
    {
        // Zero duration lets the single update below finish the tween, so the next call can reuse
        // it.
        Tween.To(_getter, _setter, 1f, 0f).SetEase(Ease.InBack).OnComplete(_onComplete);
        _tweens.Update(FrameTime, FrameTime);
        return _completed;
    }

    [Benchmark(Description = "Spline evaluate, 200-point track")]
    public Vector3 EvaluateTrack()
    {
        _percent += 0.000731;
        // Steps of 0.000731 pass 1 after about 1,368 calls; taking off 1 keeps the position within
        // the track.
        if (_percent > 1.0) _percent -= 1.0;
        return _track.Evaluate(_percent).Position;
    }

    [Benchmark(Description = "Spline project over a whole 200-point track")]
    public double ProjectOnTrack() => _track.Project(new Vector3(5f, 3f, 1234f));

    /// <summary>100 followers running up and down a 200-point track with 50 triggers, in the host's frame loop.</summary>
    [GlobalSetup(Target = nameof(FollowerFrame))]
    public void SetupFollowers()
    {
        Setup();
        var path = new SceneObject("track").AddComponent<SplinePath>();
        var points = new SplinePoint[200];
        for (var i = 0; i < points.Length; i++)
            points[i] = new SplinePoint(new Vector3(MathF.Sin(i * 0.35f) * 12f, 0f, i * 10f));
        path.SetPoints(points);
        var group = path.AddTriggerGroup("Markers");
        // Triggers sit at 0.01, 0.03 and so on to 0.99, clear of the ends where followers turn.
        for (var i = 0; i < 50; i++) group.AddTrigger("Marker" + i, (i + 0.5) / 50.0).OnCross.AddListener(_ => _completed++);
        path.Rebuild();
        for (var i = 0; i < 100; i++)
        {
            var follower = new SceneObject("follower" + i).AddComponent<SplineFollower>();
            follower.Spline = path;
            follower.FollowSpeed = 300f + i;
            follower.Percent = i / 100.0;
            // Turning at the ends keeps the followers moving for the whole run.
            follower.OnEndReached.AddListener(() => follower.Direction =
                follower.Direction == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward);
        }
        // One untimed frame keeps first-tick work out of the measurement.
        _host.Tick(FrameTime);
    }

    [Benchmark(Description = "Frame with 100 spline followers and 50 triggers")]
    public void FollowerFrame() => _host.Tick(FrameTime);

    [Benchmark(Description = "Spline build, 200-point track")]
    public float BuildTrack()
    {
        _track.Build();
        return _track.Length;
    }
}
