using Emberwake.Engine.Cloning;

namespace Emberwake.Engine;

/// <summary>A <see cref="BindableEvent"/> that carries one argument to its listeners.</summary>
[Serializable]
public sealed class BindableEvent<T> : IRemapOnClone
{
    private readonly List<PersistentCall> _persistent = [];
    // Changed in place unless a call is walking it; then the change goes to a copy and the walk keeps the list
    // it began with. A snapshot made at the first call after a change allocated mid-game.
    private List<Action<T>> _runtime = [];
    private int _walkers;

    public int PersistentListenerCount => _persistent.Count;

    public int RuntimeListenerCount => _runtime.Count;

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget, T>(target, call));

    /// <summary>An authored listener that ignores the argument.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget>(target, call));

    public object? GetPersistentTarget(int index) => _persistent[index].Target;

    public void AddListener(Action<T> listener) => Writable().Add(listener);

    /// <summary>Room for <paramref name="count"/> more run-time listeners, made now (at load) rather than at the first one's adding.</summary>
    public void ReserveListeners(int count) => _runtime.EnsureCapacity(_runtime.Count + Math.Max(0, count));

    public void RemoveListener(Action<T> listener)
    {
        if (_runtime.Contains(listener))
        {
            Writable().Remove(listener);
        }
    }

    public void RemoveAllListeners()
    {
        if (_runtime.Count > 0)
        {
            Writable().Clear();
        }
    }

    private List<Action<T>> Writable()
    {
        if (_walkers > 0)
        {
            _runtime = new List<Action<T>>(_runtime);
            _walkers = 0;
        }

        return _runtime;
    }

    public void Invoke(T argument)
    {
        var persistentCount = _persistent.Count;
        for (var i = 0; i < persistentCount && i < _persistent.Count; i++)
        {
            var call = _persistent[i];
            if (call.TargetIsGone)
            {
                continue;
            }

            try
            {
                if (call is PersistentCallWithArgument<T> withArgument)
                {
                    withArgument.Invoke(argument);
                }
                else
                {
                    call.Invoke();
                }
            }
            catch (Exception e)
            {
                Log.Error("A listener on {0} failed: {1}", call.Target, e);
            }
        }

        var runtime = _runtime;
        var count = runtime.Count;
        if (count == 0)
        {
            return;
        }

        _walkers++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    runtime[i](argument);
                }
                catch (Exception e)
                {
                    Log.Error("A listener failed: {0}", e);
                }
            }
        }
        finally
        {
            if (ReferenceEquals(runtime, _runtime))
            {
                _walkers--;
            }
        }
    }

    object IRemapOnClone.CloneRemapped(ICloneRemapper remapper) => CloneRemapped(remapper);

    internal BindableEvent<T> CloneRemapped(ICloneRemapper remapper)
    {
        var clone = new BindableEvent<T>();
        foreach (var call in _persistent)
        {
            clone._persistent.Add(call.Remap(remapper));
        }

        return clone;
    }
}
