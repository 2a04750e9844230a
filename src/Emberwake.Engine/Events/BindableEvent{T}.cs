using Emberwake.Engine.Cloning;

namespace Emberwake.Engine;

/// <summary>A <see cref="BindableEvent"/> that carries one argument to its listeners.</summary>
[Serializable]
public sealed class BindableEvent<T> : IRemapOnClone
{
    private readonly List<PersistentCall> _persistent = [];
    private readonly RuntimeListeners<Action<T>> _runtime = new();

    // Made with the first event of its type (at load), not at the first call with a run-time listener.
    private static readonly Action<Action<T>, T> s_call;

    static BindableEvent() => s_call = static (listener, argument) => listener(argument);

    public int PersistentListenerCount => _persistent.Count;

    public int RuntimeListenerCount => _runtime.Count;

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget, T>(target, call));

    /// <summary>An authored listener that ignores the argument.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget>(target, call));

    public object? GetPersistentTarget(int index) => _persistent[index].Target;

    public void AddListener(Action<T> listener) => _runtime.Add(listener);

    /// <summary>Room for <paramref name="count"/> more run-time listeners, made now (at load) rather than at the first one's adding.</summary>
    public void ReserveListeners(int count) => _runtime.Reserve(count);

    public void RemoveListener(Action<T> listener) => _runtime.Remove(listener);

    /// <summary>Removes the run-time listeners; authored ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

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

        _runtime.Invoke(argument, s_call);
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
