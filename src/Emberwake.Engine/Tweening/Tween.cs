using System.Numerics;
using Emberwake.Engine.Cloning;

namespace Emberwake.Engine.Tweening;

/// <summary>
/// A handle to a running tween: configure it fluently right after creating it
/// (<c>Tween.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.InBack).OnComplete(done)</c>), keep it to
/// kill it later. The default handle, and any handle whose tween has finished, is inactive and every call
/// on it does nothing, even after the pooled tween behind it was reused.
/// The start value is read when the tween is made; the last step writes exactly the end value.
/// </summary>
[NotCloned]
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>True while the tween runs or waits for its delay; false during its own OnComplete.</summary>
    public bool IsActive => _core is not null && _core.Version == _version && _core.IsRunning;

    /// <summary>Seconds of the tween's duration that have passed (0 while delayed or inactive).</summary>
    public float Elapsed => IsActive ? _core!.Elapsed : 0f;

    public float Duration => IsActive ? _core!.Duration : 0f;

    public Tween SetEase(Ease ease)
    {
        if (IsActive) _core!.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (in the tween's own time) before the first step.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive) _core!.Delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on unscaled time and ignores the time scale.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (IsActive) _core!.Unscaled = unscaled;
        return this;
    }

    /// <summary>Kills the tween silently once <paramref name="target"/> is destroyed.</summary>
    public Tween SetLink(EngineObject? target)
    {
        if (IsActive)
        {
            _core!.Link = target;
            _core.HasLink = target is not null;
        }
        return this;
    }

    /// <summary>Runs after every step that wrote a value, including the last one. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (IsActive) _core!.UpdateCallback = callback;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end value. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (IsActive) _core!.CompleteCallback = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and OnComplete
    /// never runs; with it the value jumps to the end and OnUpdate and OnComplete run now.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) _core!.CompleteSafely();
        else _core!.Retire();
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Start<float, FloatOps>(getter, setter, endValue, duration);

    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => Start<int, IntOps>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Start<Vector3, Vector3Ops>(getter, setter, endValue, duration);

    /// <summary>A rotation tween; intermediate values are spherical interpolations.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Start<Quaternion, QuaternionOps>(getter, setter, endValue, duration);

    public static Tween To(Func<ColorRgba> getter, Action<ColorRgba> setter, ColorRgba endValue, float duration)
        => Start<ColorRgba, ColorOps>(getter, setter, endValue, duration);

    /// <summary>Animates a plain float from <paramref name="from"/> to <paramref name="to"/>, reporting each step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onStep)
        => Start<float, FloatOps>(from, to, duration, onStep);

    /// <summary>Counts an integer from <paramref name="from"/> to <paramref name="to"/>, reporting each step.</summary>
    public static Tween Int(int from, int to, float duration, Action<int> onStep)
        => Start<int, IntOps>(from, to, duration, onStep);

    /// <summary>
    /// Tweens a fill amount (0..1) through a getter and setter, so that any image-like type can be filled;
    /// the end value is clamped to 0..1.
    /// </summary>
    public static Tween FillAmount(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Start<float, FloatOps>(getter, setter, Math.Clamp(endValue, 0f, 1f), duration);

    internal static Tween Start<T, TOps>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where TOps : struct, ITweenValueOps<T>
    {
        var system = TweenSystem.Current;
        if (system is null) return default;
        T from;
        try
        {
            from = getter();
        }
        catch (Exception e)
        {
            Log.Error("Tween not started, its getter failed: {0}", e.Message);
            return default;
        }
        var core = system.Rent<ValueTween<T, TOps>>();
        core.Begin(from, endValue, duration, setter, null);
        return system.Start(core);
    }

    /// <summary>
    /// Tweens the value of <paramref name="target"/> that <paramref name="key"/> picks (a material property id;
    /// 0 where the target has one such value) through static accessors, lambdas that capture nothing, so that
    /// starting it allocates nothing once its kind is pooled. The transform, UI and material shortcuts use it.
    /// </summary>
    public static Tween To<TTarget>(TTarget target, int key, Func<TTarget, int, float> getter, Action<TTarget, int, float> setter, float endValue, float duration)
        where TTarget : class
        => Start<TTarget, float, FloatOps>(target, key, getter, setter, endValue, duration);

    public static Tween To<TTarget>(TTarget target, int key, Func<TTarget, int, Vector3> getter, Action<TTarget, int, Vector3> setter, Vector3 endValue, float duration)
        where TTarget : class
        => Start<TTarget, Vector3, Vector3Ops>(target, key, getter, setter, endValue, duration);

    /// <summary>A rotation tween of a target; intermediate values are spherical interpolations.</summary>
    public static Tween To<TTarget>(TTarget target, int key, Func<TTarget, int, Quaternion> getter, Action<TTarget, int, Quaternion> setter, Quaternion endValue, float duration)
        where TTarget : class
        => Start<TTarget, Quaternion, QuaternionOps>(target, key, getter, setter, endValue, duration);

    public static Tween To<TTarget>(TTarget target, int key, Func<TTarget, int, ColorRgba> getter, Action<TTarget, int, ColorRgba> setter, ColorRgba endValue, float duration)
        where TTarget : class
        => Start<TTarget, ColorRgba, ColorOps>(target, key, getter, setter, endValue, duration);

    internal static Tween Start<TTarget, T, TOps>(TTarget target, int key, Func<TTarget, int, T> getter, Action<TTarget, int, T> setter, T endValue, float duration)
        where TTarget : class
        where TOps : struct, ITweenValueOps<T>
    {
        var system = TweenSystem.Current;
        if (system is null) return default;
        T from;
        try
        {
            from = getter(target, key);
        }
        catch (Exception e)
        {
            Log.Error("Tween not started, its getter failed: {0}", e.Message);
            return default;
        }
        var core = system.Rent<BoundValueTween<TTarget, T, TOps>>();
        core.Begin(target, key, from, endValue, duration, setter);
        return system.Start(core);
    }

    internal static Tween Start<T, TOps>(T from, T to, float duration, Action<T> onStep)
        where TOps : struct, ITweenValueOps<T>
    {
        var system = TweenSystem.Current;
        if (system is null) return default;
        var core = system.Rent<ValueTween<T, TOps>>();
        core.Begin(from, to, duration, null, onStep);
        return system.Start(core);
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
