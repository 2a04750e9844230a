namespace Emberwake.Engine.Tweening;

/// <summary>
/// A tween of one value of a target object, picked by an int key (a material property id), through a static
/// setter: unlike a tween over a closure, starting one allocates nothing once a finished
/// tween of its kind waits in the pool.
/// </summary>
internal sealed class BoundValueTween<TTarget, T, TOps> : TweenCore
    where TTarget : class
    where TOps : struct, ITweenValueOps<T>
{
    private TTarget? _target;
    private Action<TTarget, int, T>? _setter;
    private int _key;
    private T _from = default!;
    private T _to = default!;

    internal void Begin(TTarget target, int key, T from, T to, float duration, Action<TTarget, int, T> setter)
    {
        Begin(duration);
        _target = target;
        _key = key;
        _from = from;
        _to = to;
        _setter = setter;
    }

    protected override void ApplyEased(float eased) => Write(TOps.Lerp(_from, _to, eased));

    protected override void ApplyEnd() => Write(_to);

    private void Write(T value)
    {
        if (_target is not null)
        {
            _setter?.Invoke(_target, _key, value);
        }
    }

    protected override void ReleaseTargets()
    {
        _target = null;
        _setter = null;
        _from = default!;
        _to = default!;
    }

    internal override void ReturnTo(TweenSystem system) => system.Recycle(this);
}
