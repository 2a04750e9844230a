using System.Collections;
using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// A routine that waits (scaled time, or while a condition holds) and then hands its object back to
/// the pool. One instance per component is restarted on every use, so a warm spawn allocates nothing.
/// </summary>
internal sealed class ReleaseRoutine : IEnumerator
{
    private readonly SceneObject _target;
    private readonly Func<bool>? _keepWaiting;
    private float _delay;
    private double _elapsed;
    private bool _started;
    private bool _done;

    /// <param name="target">The object to release.</param>
    /// <param name="keepWaiting">When given, the wait lasts while it holds instead of for a delay.</param>
    public ReleaseRoutine(SceneObject target, Func<bool>? keepWaiting = null)
    {
        _target = target;
        _keepWaiting = keepWaiting;
    }

    public object? Current => null;

    /// <summary>Rewinds the routine; <paramref name="delay"/> is used when there is no wait condition.</summary>
    public ReleaseRoutine Restart(float delay)
    {
        _delay = delay;
        _elapsed = 0;
        _started = false;
        _done = false;
        return this;
    }

    public bool MoveNext()
    {
        if (_done)
        {
            return false;
        }

        // The first step only starts the wait, so a release never happens inside the spawn itself.
        if (!_started)
        {
            _started = true;
            return true;
        }

        _elapsed += Time.DeltaTime;
        bool wait = _keepWaiting is not null ? _keepWaiting() : _elapsed < _delay;
        if (wait)
        {
            return true;
        }

        _done = true;
        VardoPool.Release(_target);
        return false;
    }

    public void Reset() => Restart(_delay);
}
