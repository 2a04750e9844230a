using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Emberwake.Engine;

/// <summary>Steps the routines and scheduled calls of one engine, once per frame after the updates.</summary>
public sealed class RoutineRunner
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> s_methods = new();
    private static readonly MethodInfo s_bindVoid = typeof(RoutineRunner).GetMethod(nameof(BindVoid), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly EngineHost _host;
    // Room made with the engine, so the first routines and scheduled calls of a screen grow nothing.
    private readonly List<Routine> _routines = new(32);
    private readonly List<ScheduledCall> _scheduled = new(16);
    private long _nextCallId;

    internal RoutineRunner(EngineHost host) => _host = host;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body, Routine? reuse = null)
    {
        Routine routine;
        if (reuse is not null && !reuse.IsRunning && reuse.Owner == owner)
        {
            routine = reuse;
            routine.Restart(body);
        }
        else
        {
            routine = new Routine(owner, body);
        }

        if (!routine.Listed)
        {
            routine.Listed = true;
            _routines.Add(routine);
        }

        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Binds a method for scheduling ahead (reflection, once per type and name in the process); false when it cannot be scheduled.</summary>
    internal static bool Prepare(Type type, string methodName) => BindCached(type, methodName) is not null;

    private static Action<Behaviour>? BindCached(Type type, string methodName) =>
        s_methods.GetOrAdd((type, methodName), static key => Bind(key.Item1, key.Item2));

    internal void Schedule(Behaviour owner, string methodName, float delay)
    {
        var call = BindCached(owner.GetType(), methodName);
        if (call is null)
        {
            Log.Error("Cannot schedule {0} on {1}: it has no parameterless method of that name", methodName, owner.GetType().Name);
            return;
        }

        _scheduled.Add(new ScheduledCall(owner, methodName, call, _host.Time.GameTime + Math.Max(0f, delay), _nextCallId++));
    }

    internal void CancelScheduled(Behaviour owner, string methodName)
    {
        for (var i = _scheduled.Count - 1; i >= 0; i--)
        {
            if (_scheduled[i].Owner == owner && _scheduled[i].Method == methodName)
            {
                _scheduled.RemoveAt(i);
            }
        }
    }

    internal void CancelAllScheduled(Behaviour owner)
    {
        for (var i = _scheduled.Count - 1; i >= 0; i--)
        {
            if (_scheduled[i].Owner == owner)
            {
                _scheduled.RemoveAt(i);
            }
        }
    }

    internal bool IsScheduled(Behaviour owner, string methodName)
    {
        foreach (var s in _scheduled)
        {
            if (s.Owner == owner && s.Method == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The per-frame pass: routines that started this frame already ran to their first yield.</summary>
    internal void Update()
    {
        var frame = _host.Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine started earlier this frame (from an update, say) already ran to its yield.
            if (r.IsRunning && !r.AtEndOfFrame && r.StepFrame != frame && IsReady(r))
            {
                Advance(r);
            }
        }

        RunDueScheduledCalls();
        Compact();
    }

    internal void EndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.AtEndOfFrame)
            {
                r.AtEndOfFrame = false;
                Advance(r);
            }
        }

        Compact();
    }

    private void RunDueScheduledCalls()
    {
        var now = _host.Time.GameTime;

        // Only calls made before the pass began: one that schedules itself again with no delay runs next frame, not
        // forever. A call may cancel others, so the scan starts over after each one.
        var limit = _nextCallId;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var s = _scheduled[i];
            if (s.Due > now || s.Id >= limit)
            {
                continue;
            }

            _scheduled.RemoveAt(i);
            i = -1;
            if (!s.Owner.IsAlive)
            {
                continue;
            }

            try
            {
                s.Call(s.Owner);
            }
            catch (Exception e)
            {
                Log.Error("Scheduled {0} on {1} failed: {2}", s.Method, s.Owner.Name, e);
            }
        }
    }

    private bool IsReady(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return _host.Time.GameTime >= r.Deadline;
            case WaitForSecondsRealtime:
                return _host.Time.RealTimeSinceStartup >= r.Deadline;
            case WaitUntil until:
                return Check(until.Condition, r, expected: true);
            case WaitWhile whileCondition:
                return Check(whileCondition.Condition, r, expected: false);
            case SceneOperation op:
                return op.IsDone;
            case Routine other:
                return !other.IsRunning;
            default:
                return true;
        }
    }

    private static bool Check(Func<bool> condition, Routine r, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            Log.Error("A routine's wait condition on {0} failed: {1}", r.Owner?.Name, e);
            r.Stop();
            return false;
        }
    }

    /// <summary>Steps the innermost iterator; finished nested iterators hand back to their parent at once.</summary>
    private void Advance(Routine r)
    {
        r.StepFrame = _host.Time.FrameCount;
        while (r.IsRunning && r._frames.Count > 0)
        {
            var top = r._frames.Peek();
            bool moved;

            // Resumed: what it waited on is used up (a load it waited on is its own now, not to be cancelled).
            r.Waiting = null;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Routine on {0} failed: {1}", r.Owner?.Name, e);
                r.Stop();
                return;
            }

            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r._frames.Pop();
                continue;
            }

            var yielded = top.Current;
            r.Waiting = yielded;
            switch (yielded)
            {
                case IEnumerator nested:
                    r._frames.Push(nested);
                    r.Waiting = null;
                    continue;
                case WaitForSeconds seconds:
                    r.Deadline = _host.Time.GameTime + seconds.Seconds;
                    break;
                case WaitForSecondsRealtime seconds:
                    r.Deadline = _host.Time.RealTimeSinceStartup + seconds.Seconds;
                    break;
                case WaitForEndOfFrame:
                    r.AtEndOfFrame = true;
                    break;
            }

            return;
        }

        r.IsRunning = false;
    }

    private void Compact()
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (!_routines[i].IsRunning)
            {
                _routines[i].Listed = false;
                _routines.RemoveAt(i);
            }
        }
    }

    private static Action<Behaviour>? Bind(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            return null;
        }

        // A typed delegate costs far less to make than a compiled expression, which pays for the expression
        // library's first use in the frame of the first call; methods returning a value still go that way.
        if (method.ReturnType == typeof(void) && !method.IsGenericMethodDefinition && typeof(Behaviour).IsAssignableFrom(method.DeclaringType))
        {
            return (Action<Behaviour>)s_bindVoid.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        }

        var parameter = Expression.Parameter(typeof(Behaviour), "b");
        var body = Expression.Call(Expression.Convert(parameter, type), method);
        return Expression.Lambda<Action<Behaviour>>(body, parameter).Compile();
    }

    private static Action<Behaviour> BindVoid<T>(MethodInfo method)
        where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private readonly record struct ScheduledCall(Behaviour Owner, string Method, Action<Behaviour> Call, double Due, long Id);
}
