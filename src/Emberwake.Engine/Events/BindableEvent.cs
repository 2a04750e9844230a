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
    private readonly List<Action> _runtime = [];
    private Action[] _runtimeSnapshot = [];
    private bool _runtimeDirty;

    public int PersistentListenerCount => _persistent.Count;

    public int RuntimeListenerCount => _runtime.Count;

    /// <summary>An authored listener: <paramref name="call"/> runs on <paramref name="target"/> (a static lambda keeps it allocation-free).</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<TTarget>(target, call));

    public object? GetPersistentTarget(int index) => _persistent[index].Target;

    public void AddListener(Action listener)
    {
        _runtime.Add(listener);
        _runtimeDirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_runtime.Remove(listener))
        {
            _runtimeDirty = true;
        }
    }

    /// <summary>Removes the run-time listeners; authored ones stay.</summary>
    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _runtimeDirty = true;
    }

    public void Invoke()
    {
        // Snapshot counts: a listener added during the call runs from the next call on.
        var persistentCount = _persistent.Count;
        for (var i = 0; i < persistentCount && i < _persistent.Count; i++)
        {
            InvokePersistent(_persistent[i]);
        }

        if (_runtimeDirty)
        {
            _runtimeSnapshot = [.. _runtime];
            _runtimeDirty = false;
        }

        var snapshot = _runtimeSnapshot;
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error("A listener failed: {0}", e);
            }
        }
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
