using System.Numerics;

namespace Emberwake.Engine.Splines;

/// <summary>
/// A smooth path through control points given in this object's local space, queried in world space.
/// Percent 0..1 is the travelled fraction of the world length. The world curve is baked lazily when the
/// points or this object's placement change; <see cref="Rebuild"/> bakes at once and re-places every user.
/// </summary>
public sealed class SplinePath : Component
{
    private readonly List<SplinePoint> _points = new();
    private readonly List<SplineUser> _users = new();
    // Room made with the path: grown at the first crossing, it allocated mid-game on every level.
    private readonly List<SplineTrigger> _crossed = new(8);
    private bool _checkingTriggers;
    private SplineCurve _curve = new();
    private SplinePoint[] _worldPoints = [];
    private bool _dirty = true;
    private int _bakedVersion = int.MinValue;
    private int _bakedForId;

    /// <summary>Named trigger groups; users moving along the path fire the triggers they cross.</summary>
    public List<SplineTriggerGroup> TriggerGroups { get; } = new();

    public int PointCount => _points.Count;

    /// <summary>Samples per segment of the arc-length table (16 by default).</summary>
    public int SamplesPerSegment
    {
        get => _curve.SamplesPerSegment;
        set
        {
            _curve.SamplesPerSegment = value;
            _dirty = true;
        }
    }

    /// <summary>World length of the path.</summary>
    public float Length
    {
        get
        {
            EnsureBaked();
            return _curve.Length;
        }
    }

    /// <summary>Users currently attached to this path.</summary>
    public int UserCount => _users.Count;

    public SplinePoint GetPoint(int index) => _points[index];

    /// <summary>Replaces the control points (local space). Users are re-placed by <see cref="Rebuild"/>.</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> localPoints)
    {
        _points.Clear();
        foreach (var point in localPoints) _points.Add(point);
        _dirty = true;
    }

    public void AddPoint(SplinePoint localPoint)
    {
        _points.Add(localPoint);
        _dirty = true;
    }

    public void SetPoint(int index, SplinePoint localPoint)
    {
        _points[index] = localPoint;
        _dirty = true;
    }

    /// <summary>Recomputes the samples now and tells every user to re-place itself.</summary>
    public void Rebuild()
    {
        Bake();
        for (var i = 0; i < _users.Count; i++)
        {
            var user = _users[i];
            if (!user.IsAlive() || user.Spline != this) continue;
            try
            {
                user.Rebuild();
            }
            catch (Exception e)
            {
                Log.Error("Spline {0}: rebuilding user {1} failed: {2}", Name, user.Name, e.Message);
            }
        }
    }

    public SplineSample Evaluate(double percent)
    {
        var sample = default(SplineSample);
        Evaluate(percent, ref sample);
        return sample;
    }

    public void Evaluate(double percent, ref SplineSample result)
    {
        EnsureBaked();
        _curve.Evaluate(percent, ref result);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        EnsureBaked();
        return _curve.EvaluatePosition(percent);
    }

    /// <summary>The percent in [from, to] of the path point nearest to a world point.</summary>
    public double Project(Vector3 worldPoint, double from = 0.0, double to = 1.0)
    {
        EnsureBaked();
        return _curve.Project(worldPoint, from, to);
    }

    /// <summary>The percent reached by moving <paramref name="distance"/> world units from <paramref name="from"/>.</summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        EnsureBaked();
        return _curve.Travel(from, distance, direction);
    }

    public SplineTriggerGroup AddTriggerGroup(string name)
    {
        var group = new SplineTriggerGroup(name);
        TriggerGroups.Add(group);
        return group;
    }

    /// <summary>The first trigger group with this name, or null.</summary>
    public SplineTriggerGroup? FindTriggerGroup(string name)
    {
        foreach (var group in TriggerGroups)
            if (group.Name == name) return group;
        return null;
    }

    /// <summary>
    /// Fires the triggers crossed by <paramref name="user"/> moving from one percent to another, in the order
    /// the move passes them (group order breaks ties).
    /// </summary>
    public void CheckTriggers(double from, double to, SplineUser user)
    {
        if (from == to) return;
        if (_checkingTriggers)
        {
            // A listener moved a user: the shared buffer is busy, so fire this nested move in list order.
            for (var i = 0; i < TriggerGroups.Count; i++) TriggerGroups[i].Check(from, to, user);
            return;
        }
        _checkingTriggers = true;
        try
        {
            CollectCrossed(from, to);
            for (var i = 0; i < _crossed.Count; i++)
            {
                var trigger = _crossed[i];
                if (trigger.Enabled) trigger.OnCross.Invoke(user);
            }
        }
        finally
        {
            _crossed.Clear();
            _checkingTriggers = false;
        }
    }

    private void CollectCrossed(double from, double to)
    {
        _crossed.Clear();
        var forward = to > from;
        for (var g = 0; g < TriggerGroups.Count; g++)
        {
            var group = TriggerGroups[g];
            if (!group.Enabled) continue;
            for (var t = 0; t < group.Triggers.Count; t++)
            {
                var trigger = group.Triggers[t];
                if (!trigger.Enabled || !trigger.Crosses(from, to)) continue;
                // Insertion keeps earlier-listed triggers first among equal positions.
                var at = _crossed.Count;
                while (at > 0 && (forward ? _crossed[at - 1].Position > trigger.Position : _crossed[at - 1].Position < trigger.Position)) at--;
                _crossed.Insert(at, trigger);
            }
        }
    }

    internal void AddUser(SplineUser user)
    {
        if (!_users.Contains(user)) _users.Add(user);
    }

    internal void RemoveUser(SplineUser user) => _users.Remove(user);

    protected internal override void OnCreate()
    {
        // A clone shares nothing with its original: own curve, and only users that point at it.
        if (_bakedForId != InstanceId)
        {
            _curve = new SplineCurve { SamplesPerSegment = _curve.SamplesPerSegment };
            _worldPoints = [];
            _dirty = true;
        }
        _users.RemoveAll(user => !user.IsAlive() || user.Spline != this);
    }

    private void EnsureBaked()
    {
        if (_dirty || _bakedForId != InstanceId || Transform.Version != _bakedVersion) Bake();
    }

    private void Bake()
    {
        var count = _points.Count;
        if (_worldPoints.Length < count) _worldPoints = new SplinePoint[count];
        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++)
        {
            var local = _points[i];
            var up = Vector3.TransformNormal(local.Up, toWorld);
            _worldPoints[i] = new SplinePoint(
                Vector3.Transform(local.Position, toWorld),
                up.LengthSquared() > 0f ? Vector3.Normalize(up) : Vector3.UnitY);
        }
        _curve.SetPoints(_worldPoints.AsSpan(0, count));
        _curve.Build();
        _dirty = false;
        _bakedVersion = Transform.Version;
        _bakedForId = InstanceId;
    }
}
