namespace Emberwake.Engine.Tweening;

/// <summary>
/// The pooled state of one tween. Game code never holds it: it holds a <see cref="Tween"/> handle whose
/// version must match <see cref="Version"/>, so a stale handle cannot touch a recycled tween.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>
    /// Frame times summed in single precision fall a hair short (15 steps of 1/60 s make 0.2499999 s), so a
    /// tween or delay this close to its end counts as done on that step rather than one frame late.
    /// </summary>
    private const float TimeSlack = 1e-5f;

    internal enum Phase
    {
        Pooled,
        Running,
        Completing,
        Finished,
    }

    internal int Version;
    internal Phase State;
    internal Ease Ease;
    internal float Delay;
    internal float Duration;
    internal float Elapsed;
    internal bool Unscaled;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal EngineObject? Link;
    internal bool HasLink;

    internal bool IsRunning => State == Phase.Running;

    protected void Begin(float duration)
    {
        State = Phase.Running;
        Ease = Easing.Default;
        Delay = 0f;
        // Negative or NaN durations finish on the next step instead of never.
        Duration = duration > 0f ? duration : 0f;
        Elapsed = 0f;
        Unscaled = false;
        UpdateCallback = null;
        CompleteCallback = null;
        Link = null;
        HasLink = false;
    }

    /// <summary>Advances by <paramref name="dt"/>; the step that reaches the duration writes the end value.</summary>
    internal void Step(float dt)
    {
        if (HasLink && !Link.IsAlive())
        {
            Retire();
            return;
        }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > TimeSlack) return;
            dt = MathF.Max(0f, -Delay);
            Delay = 0f;
            // A delay that ends exactly on this step leaves no time to show yet.
            if (dt <= 0f && Duration > 0f) return;
        }
        Elapsed += dt;
        if (Elapsed >= Duration - TimeSlack)
        {
            Complete();
            return;
        }
        ApplyEased(Easing.Evaluate(Ease, Elapsed / Duration));
        UpdateCallback?.Invoke();
    }

    /// <summary>
    /// Jumps to the end value, then runs OnUpdate and OnComplete. The tween counts as inactive from here on,
    /// so a kill from either callback does nothing and cannot complete it twice.
    /// </summary>
    internal void Complete()
    {
        if (State != Phase.Running) return;
        State = Phase.Completing;
        try
        {
            ApplyEnd();
            UpdateCallback?.Invoke();
            CompleteCallback?.Invoke();
        }
        finally
        {
            Retire();
        }
    }

    /// <summary><see cref="Complete"/> for calls from game code: a failing setter or callback is logged, not thrown.</summary>
    internal void CompleteSafely()
    {
        try
        {
            Complete();
        }
        catch (Exception e)
        {
            Log.Error("Tween failed while completing and was killed: {0}", e.Message);
            Retire();
        }
    }

    /// <summary>Ends the tween without callbacks; outstanding handles go stale at once.</summary>
    internal void Retire()
    {
        if (State is Phase.Pooled or Phase.Finished) return;
        Version++;
        State = Phase.Finished;
        UpdateCallback = null;
        CompleteCallback = null;
        Link = null;
        HasLink = false;
        ReleaseTargets();
    }

    internal void MarkPooled() => State = Phase.Pooled;

    protected abstract void ApplyEased(float eased);

    protected abstract void ApplyEnd();

    /// <summary>Drops references to game objects so that a pooled tween keeps nothing alive.</summary>
    protected abstract void ReleaseTargets();

    internal abstract void ReturnTo(TweenSystem system);
}
