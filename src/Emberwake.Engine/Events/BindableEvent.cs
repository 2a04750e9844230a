using Emberwake.Engine.Cloning;

namespace Emberwake.Engine;

/// <summary>
/// A list of callbacks that scenes wire. Authored (persistent) listeners run first, in the order added, then
/// listeners added at run time. Instantiate remaps the targets of authored listeners into the clone.
/// A listener that fails is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class BindableEvent : IRemapOnClone
{
    private readonly List<PersistentCall> _persistent = [];
    private readonly RuntimeListeners<Action> _runtime = new();

    // Made with the first event (at load), not at the first call with a run-time listener.
    private static readonly Action<Action, byte> s_call;

    static BindableEvent() => s_call = static (listener, _) => listener();

    public int PersistentListenerCount => _persistent.Count;

    public int RuntimeListenerCount => _runtime.Count;

    /// <summary>An authored listener: <paramref name="call"/> runs on <paramref name="target"/> (a static lambda keeps it allocation-free).</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget>(target, call));

    public object? GetPersistentTarget(int index) => _persistent[index].Target;

    public void AddListener(Action listener) => _runtime.Add(listener);

    /// <summary>Room for <paramref name="count"/> more run-time listeners, made now (at load) rather than at the first one's adding.</summary>
    public void ReserveListeners(int count) => _runtime.Reserve(count);

    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    /// <summary>Removes the run-time listeners; authored ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke()
    {
        // Snapshot counts: a listener added during the call runs from the next call on.
        var persistentCount = _persistent.Count;
        for (var i = 0; i < persistentCount && i < _persistent.Count; i++)
        {
            InvokePersistent(_persistent[i]);
        }

        _runtime.Invoke((byte)0, s_call);
    }

    private static void InvokePersistent(PersistentCall call)
    {
        if (call.TargetIsGone)
        {
            return;
        }

        try
        {
            call.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("A listener on {0} failed: {1}", call.Target, e);
        }
    }

    object IRemapOnClone.CloneRemapped(ICloneRemapper remapper) => CloneRemapped(remapper);

    internal BindableEvent CloneRemapped(ICloneRemapper remapper)
    {
        var clone = new BindableEvent();
        foreach (var call in _persistent)
        {
            clone._persistent.Add(call.Remap(remapper));
        }

        return clone;
    }
}
