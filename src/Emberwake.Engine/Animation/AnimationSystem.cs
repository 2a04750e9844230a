namespace Emberwake.Engine.Animation;

/// <summary>
/// Steps the enabled animators once per frame (after the tweens), then the aim constraints, so that an aim
/// turns the freshly animated pose. Components register in OnEnable and leave in OnDisable; leaving during
/// the update (a clip event that disables an animator) is safe.
/// </summary>
public sealed class AnimationSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly List<AimConstraint?> _aims = new();
    private bool _updating;
    private bool _needsCompaction;

    public int AnimatorCount { get; private set; }

    public void Update(float dt)
    {
        _updating = true;
        try
        {
            for (var i = 0; i < _animators.Count; i++)
                _animators[i]?.Evaluate(dt);
            for (var i = 0; i < _aims.Count; i++)
                _aims[i]?.Solve();
        }
        finally
        {
            _updating = false;
            if (_needsCompaction)
            {
                _animators.RemoveAll(static a => a is null);
                _aims.RemoveAll(static a => a is null);
                _needsCompaction = false;
            }
        }
    }

    internal void Register(Animator animator)
    {
        if (_animators.Contains(animator))
            return;
        _animators.Add(animator);
        AnimatorCount++;
    }

    internal void Unregister(Animator animator)
    {
        var i = _animators.IndexOf(animator);
        if (i < 0)
            return;
        AnimatorCount--;
        Remove(_animators, i);
    }

    internal void Register(AimConstraint aim)
    {
        if (!_aims.Contains(aim))
            _aims.Add(aim);
    }

    internal void Unregister(AimConstraint aim)
    {
        var i = _aims.IndexOf(aim);
        if (i >= 0)
            Remove(_aims, i);
    }

    // During the update a leaver's slot is cleared, not removed, so the loop's indices stay valid.
    private void Remove<T>(List<T?> list, int index)
        where T : class
    {
        if (_updating)
        {
            list[index] = null;
            _needsCompaction = true;
        }
        else
        {
            list.RemoveAt(index);
        }
    }
}
