using Emberwake.Engine.Cloning;

namespace Emberwake.Engine;

/// <summary>A <see cref="BindableEvent"/> that carries one argument to its listeners.</summary>
[Serializable]
public sealed class BindableEvent<T> : IRemapOnClone
{
    private readonly List<PersistentCall> _persistent = [];
    private readonly List<Action<T>> _runtime = [];
    private Action<T>[] _runtimeSnapshot = [];
    private bool _runtimeDirty;

    public int PersistentListenerCount => _persistent.Count;

    public int RuntimeListenerCount => _runtime.Count;

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget, T>(target, call));

    /// <summary>An authored listener that ignores the argument.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget>(target, call));

    public object? GetPersistentTarget(int index) => _persistent[index].Target;

    public void AddListener(Action<T> listener)
    {
        _runtime.Add(listener);
        _runtimeDirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_runtime.Remove(listener))
        {
            _runtimeDirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _runtimeDirty = true;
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

        if (_runtimeDirty)
        {
            _runtimeSnapshot = [.. _runtime];
            _runtimeDirty = false;
        }

        foreach (var listener in _runtimeSnapshot)
        {
            try
            {
                listener(argument);
            }
            catch (Exception e)
            {
                Log.Error("A listener failed: {0}", e);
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
