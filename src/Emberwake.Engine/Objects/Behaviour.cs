using System.Collections;

namespace Emberwake.Engine;

/// <summary>A component that can be switched off, and that runs routines and delayed calls.</summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            EngineHost.Current?.Lifecycle.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => _live;

    internal override bool WantsLive => _enabled && base.WantsLive;

    /// <summary>Starts a routine and runs it up to its first yield at once. Stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => StartRoutine(routine, null);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator)"/> does, in <paramref name="reuse"/> when that is a
    /// routine of this component that is not running, so a routine started again and again allocates no new one.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse)
    {
        var host = EngineHost.Current;
        if (host is null || _owner is null || !_owner.ActiveInHierarchy || _destroyed)
        {
            Log.Error("Cannot start a routine on {0}: its object is not active", Name);
            return Routine.Finished;
        }

        return host.Routines.Start(this, routine, reuse);
    }

    /// <summary>A routine of this component that is not running, to pass to <see cref="StartRoutine(IEnumerator, Routine?)"/> later: made at load, not mid-game.</summary>
    public Routine ReserveRoutine() => new(this, null);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => EngineHost.Current?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of this component named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string methodName, float delay) => EngineHost.Current?.Routines.Schedule(this, methodName, delay);

    /// <summary>Binds <paramref name="methodName"/> for <see cref="Schedule"/> now (at load), so its first scheduling mid-game makes nothing; false when it has no such method.</summary>
    public bool PrepareSchedule(string methodName) => RoutineRunner.Prepare(GetType(), methodName);

    /// <summary>Cancels every pending scheduled call of that method on this component.</summary>
    public void CancelScheduled(string methodName) => EngineHost.Current?.Routines.CancelScheduled(this, methodName);

    public bool IsScheduled(string methodName) => EngineHost.Current?.Routines.IsScheduled(this, methodName) ?? false;
}
