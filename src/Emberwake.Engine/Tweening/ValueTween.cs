/*
 * Begin loads the range and delegates, ApplyEased and ApplyEnd push values out through Write, and
 * ReleaseTargets empties the object so that it holds nothing from its last run.
 */
namespace Emberwake.Engine.Tweening;

/// <summary>A tween of one value through a setter, from a start captured when the tween was made.</summary>
internal sealed class ValueTween<T, TOps> : TweenCore where TOps : struct, ITweenValueOps<T>
{
    private Action<T>? _setter;
    private Action<T>? _stepCallback;
    private T _from = default!;
    private T _to = default!;

    internal void Begin(T from, T to, float duration, Action<T>? setter, Action<T>? stepCallback)
    {
        Begin(duration);
        _from = from;
        _to = to;
        _setter = setter;
        _stepCallback = stepCallback;
    }

    protected override void ApplyEased(float eased) => Write(TOps.Lerp(_from, _to, eased));

    /// <summary>
    /// Writes the stored end itself, because a float Lerp at 1 can miss it by rounding.
    /// </summary>
    protected override void ApplyEnd() => Write(_to);

    private void Write(T value)
    {
        // The setter runs first, so the callback is told of a value already applied; either may be
        // null.
        _setter?.Invoke(value);
        _stepCallback?.Invoke(value);
    }

    protected override void ReleaseTargets()
    {
        _setter = null;
        _stepCallback = null;
        _from = default!;
        _to = default!;
    }

    internal override void ReturnTo(TweenSystem system) => system.Recycle(this);
}
