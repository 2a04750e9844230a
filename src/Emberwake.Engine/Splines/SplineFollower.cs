namespace Emberwake.Engine.Splines;

/// <summary>
/// Moves its object along a path at <see cref="FollowSpeed"/> world units per second of scaled time,
/// firing the triggers it crosses. It stops at the end it runs into.
/// </summary>
public sealed class SplineFollower : SplineTracer
{
    private bool _atEnd;

    /// <summary>World units per second along the path; a negative speed runs against <see cref="Direction"/>.</summary>
    public float FollowSpeed { get; set; }

    /// <summary>Whether the follower moves by itself every frame.</summary>
    public bool Follow { get; set; } = true;

    public SplineDirection Direction { get; set; } = SplineDirection.Forward;

    /// <summary>Raised once when the follower arrives at the end it moves towards.</summary>
    public BindableEvent OnEndReached { get; } = new();

    protected internal override void OnUpdate()
    {
        if (!Follow || FollowSpeed == 0f || !HasSpline) return;
        var from = Percent;
        var to = Spline!.Travel(from, FollowSpeed * Time.DeltaTime, Direction);
        if (to == from) return;
        SetPercent(to, checkTriggers: true);
        var reachedEnd = to is 0.0 or 1.0;
        if (reachedEnd && !_atEnd) OnEndReached.Invoke();
        _atEnd = reachedEnd;
    }
}
