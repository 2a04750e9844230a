namespace Emberwake.Engine;

/// <summary>
/// Runs the lifecycle steps of one engine's components: creation and enabling (in execution order across a
/// newly activated hierarchy), start, the per-frame hooks over lists that a component joins when it starts
/// running and leaves when it stops (O(1) each; re-sorted into hierarchy order only when siblings are
/// reordered), and deferred destruction at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineHost _host;
    private readonly FailureThrottle _failures = new(Enum.GetValues<HookKind>().Length);
    private readonly HookList _update = new(HookSlots.Update);
    private readonly HookList _lateUpdate = new(HookSlots.LateUpdate);
    private readonly HookList _physicsStep = new(HookSlots.PhysicsStep);
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly HashSet<EngineObject> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = [];
    private readonly Stack<List<Component>> _scratchPool = new();
    private readonly List<Component> _walk = [];
    private bool _orderDirty;

    public Lifecycle(EngineHost host) => _host = host;

    private static readonly Comparison<Component> s_byOrder = static (a, b) =>
    {
        var c = a._typeInfo.Order.CompareTo(b._typeInfo.Order);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    };

    /// <summary>Siblings were reordered: ties are re-sorted into hierarchy order before the next hook pass.</summary>
    public void MarkOrderDirty() => _orderDirty = true;

    private void JoinHooks(Component c)
    {
        var info = c._typeInfo;
        if (info.HasUpdate)
        {
            _update.Add(c);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdate.Add(c);
        }

        if (info.HasPhysicsStep)
        {
            _physicsStep.Add(c);
        }
    }

    // The hook lists' buckets for the type's order, made when a component is added (at load, mostly) rather
    // than when the first of its order starts running, which for a screen shown late is mid-game, and with
    // room for every component of that order that exists, so a pooled effect or a waiting piece starting
    // mid-game finds it. A component destroyed for good gives its room back.
    private void CountHookMembers(ComponentTypeInfo info, bool added)
    {
        if (info.HasUpdate)
        {
            _update.CountMember(info.Order, added);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdate.CountMember(info.Order, added);
        }

        if (info.HasPhysicsStep)
        {
            _physicsStep.CountMember(info.Order, added);
        }
    }

    private void LeaveHooks(Component c)
    {
        var info = c._typeInfo;
        if (info.HasUpdate)
        {
            _update.Remove(c);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdate.Remove(c);
        }

        if (info.HasPhysicsStep)
        {
            _physicsStep.Remove(c);
        }
    }

    public void OnComponentAdded(Component component)
    {
        CountHookMembers(component._typeInfo, added: true);
        if (component._owner is { ActiveInHierarchy: true, _destroying: false })
        {
            Create(component);
            Refresh(component);
        }
    }

    /// <summary>Brings one component's running state in line with its object and its enabled flag.</summary>
    public void Refresh(Component c)
    {
        if (c._destroyed || !c.IsAlive)
        {
            return;
        }

        if (c.WantsLive && !c._live)
        {
            if (!c._created)
            {
                Create(c);
                if (!c.WantsLive || c._live || c._destroyed)
                {
                    return;
                }
            }

            c._live = true;
            JoinHooks(c);
            if (!c._started && !c._pendingStart)
            {
                c._pendingStart = true;
                _pendingStart.Add(c);
            }

            Call(c, HookKind.Enable);
        }
        else if (!c.WantsLive && c._live)
        {
            c._live = false;
            LeaveHooks(c);
            Call(c, HookKind.Disable);
        }
    }

    private void Create(Component c)
    {
        if (c._created || c._destroyed)
        {
            return;
        }

        c._created = true;
        Call(c, HookKind.Create);
    }

    /// <summary>Recomputes activity under <paramref name="root"/> and runs the create, enable and disable steps that follow, in execution order.</summary>
    public void RefreshHierarchy(SceneObject root)
    {
        root.UpdateActiveFlags();
        var batch = RentList();
        Collect(root, batch);
        ProcessBatch(batch);
        ReturnList(batch);
    }

    public void ActivateNew(SceneObject root) => RefreshHierarchy(root);

    public void ActivateScene(Scene scene)
    {
        var batch = RentList();
        foreach (var root in scene.GetRootObjects())
        {
            root.UpdateActiveFlags();
            Collect(root, batch);
        }

        ProcessBatch(batch);
        ReturnList(batch);
    }

    private void ProcessBatch(List<Component> batch)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            batch[i]._sequence = i;
        }

        batch.Sort(s_byOrder);

        // Disables first, so that a component moving away is gone before newcomers enable.
        foreach (var c in batch)
        {
            if (c._live && !c.WantsLive)
            {
                Refresh(c);
            }
        }

        foreach (var c in batch)
        {
            if (c._owner is { ActiveInHierarchy: true, _destroying: false } && !c._created)
            {
                Create(c);
            }

            Refresh(c);
        }

        // Routines stop with their object's deactivation (not with their component's).
        foreach (var c in batch)
        {
            if (c is Behaviour b && c._owner is { ActiveInHierarchy: false })
            {
                _host.Routines.StopAll(b);
            }
        }
    }

    private static void Collect(SceneObject obj, List<Component> into)
    {
        foreach (var c in obj._components)
        {
            into.Add(c);
        }

        foreach (var child in obj.Transform.Children)
        {
            Collect(child.SceneObject, into);
        }
    }

    public void RunStarts()
    {
        // Components enabled during a start get theirs in the same pass, like any other newcomer this frame.
        for (var guard = 0; _pendingStart.Count > 0 && guard < 16; guard++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                _startBatch[i]._sequence = i;
            }

            _startBatch.Sort(s_byOrder);
            foreach (var c in _startBatch)
            {
                c._pendingStart = false;
                if (c._live && !c._started && !c._destroyed)
                {
                    c._started = true;
                    Call(c, HookKind.Start);
                }
                else if (!c._started && !c._destroyed)
                {
                    // Disabled before its start: it starts when next enabled.
                    c._pendingStart = false;
                }
            }
        }

        _startBatch.Clear();
    }

    public void RunUpdate()
    {
        RebuildIfDirty();
        Dispatch(_update, HookKind.Update);
    }

    public void RunLateUpdate()
    {
        RebuildIfDirty();
        Dispatch(_lateUpdate, HookKind.LateUpdate);
    }

    public void RunPhysicsStep()
    {
        RebuildIfDirty();
        Dispatch(_physicsStep, HookKind.PhysicsStep);
    }

    private void Dispatch(HookList list, HookKind kind)
    {
        list.BeginWalk();
        try
        {
            for (var b = 0; b < list.BucketCount; b++)
            {
                var bucket = list.BucketAt(b);
                for (var i = 0; i < bucket.Count; i++)
                {
                    var c = bucket.Items[i];
                    if (c is not null && c._live && c._started && !c._destroyed)
                    {
                        Call(c, kind);
                    }
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void RebuildIfDirty()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _walk.Clear();
        foreach (var scene in _host.Scenes.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                CollectLive(root, _walk);
            }
        }

        if (_host.Scenes.KeepAliveSceneIfAny is { } keep)
        {
            foreach (var root in keep.Roots)
            {
                CollectLive(root, _walk);
            }
        }

        for (var i = 0; i < _walk.Count; i++)
        {
            _walk[i]._sequence = i;
        }

        _walk.Sort(s_byOrder);
        _update.Clear();
        _lateUpdate.Clear();
        _physicsStep.Clear();
        foreach (var c in _walk)
        {
            JoinHooks(c);
        }

        _walk.Clear();
    }

    private static void CollectLive(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in obj._components)
        {
            if (c._live)
            {
                into.Add(c);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            CollectLive(child.SceneObject, into);
        }
    }

    /// <summary>Room for <paramref name="count"/> more delayed destroys, so a burst scheduling its debris allocates nothing.</summary>
    public void ReserveDelayedDestroys(int count)
    {
        var waiting = _delayedDestroys.Count + _destroyQueue.Count + Math.Max(0, count);
        _delayedDestroys.EnsureCapacity(_delayedDestroys.Count + Math.Max(0, count));
        _destroyQueue.EnsureCapacity(waiting);
        if (_queued.EnsureCapacity(0) < waiting)
        {
            _queued.EnsureCapacity(waiting * 2);
        }
    }

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, _host.Time.GameTime + delay));

            // A burst's debris falls due together; the queue grows now, in the frame that made it, not then.
            var waiting = _delayedDestroys.Count + _destroyQueue.Count;
            _destroyQueue.EnsureCapacity(waiting);
            if (_queued.EnsureCapacity(0) < waiting)
            {
                _queued.EnsureCapacity(waiting * 2);
            }
        }
        else if (_queued.Add(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>True when the component, or its object or an ancestor, waits to be destroyed at the end of this frame.</summary>
    public bool IsDestroyRequested(Component c)
    {
        if (_queued.Count == 0)
        {
            return false;
        }

        if (_queued.Contains(c))
        {
            return true;
        }

        for (var t = c._owner?.Transform; t is not null; t = t.Parent)
        {
            if (_queued.Contains(t.SceneObject) || _queued.Contains(t))
            {
                return true;
            }
        }

        return false;
    }

    public void ProcessDestroys()
    {
        var now = _host.Time.GameTime;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            if (_delayedDestroys[i].Due <= now)
            {
                if (_queued.Add(_delayedDestroys[i].Target))
                {
                    _destroyQueue.Add(_delayedDestroys[i].Target);
                }

                _delayedDestroys.RemoveAt(i);
                i--;
            }
        }

        // Destruction steps may destroy more; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        _queued.Clear();
    }

    /// <summary>Runs the disable and destruction steps now and detaches the object.</summary>
    public void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Transform t:
                DestroyObject(t.SceneObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.IsAlive = false;
                break;
        }
    }

    private void DestroyObject(SceneObject root)
    {
        if (root._destroying)
        {
            // Already going (destroyed again from its own destruction hooks, or a part of a hierarchy being destroyed).
            return;
        }

        root.MarkDestroying();
        var all = RentList();
        Collect(root, all);

        foreach (var c in all)
        {
            if (c._live)
            {
                c._live = false;
                LeaveHooks(c);
                Call(c, HookKind.Disable);
            }
        }

        foreach (var c in all)
        {
            Teardown(c);
        }

        // Components and objects that those hooks added to the hierarchy never ran; they go with it.
        for (var pass = 0; pass < 16; pass++)
        {
            all.Clear();
            Collect(root, all);
            var added = false;
            foreach (var c in all)
            {
                if (!c._destroyed)
                {
                    added = true;
                    if (c._live)
                    {
                        c._live = false;
                        LeaveHooks(c);
                        Call(c, HookKind.Disable);
                    }

                    Teardown(c);
                }
            }

            if (!added)
            {
                break;
            }
        }

        if (root.Transform.Parent is null)
        {
            root.Scene?.RemoveRoot(root);
        }
        else
        {
            root.Transform.AttachTo(null);
        }

        foreach (var c in all)
        {
            c.IsAlive = false;
            if (c._owner is { IsAlive: true } owner)
            {
                owner.MarkDestroyed();
                owner.ForceActiveInHierarchy(false);
            }
        }

        ReturnList(all);
    }

    private void DestroyComponent(Component c)
    {
        c._dying = true;
        if (c._live)
        {
            c._live = false;
            LeaveHooks(c);
            Call(c, HookKind.Disable);
        }

        Teardown(c);
        c._owner?.DetachComponent(c);
        c.IsAlive = false;
    }

    /// <summary>Stops the component's routines and calls, then runs its destruction step once if it was ever created.</summary>
    private void Teardown(Component c)
    {
        if (c is Behaviour b)
        {
            _host.Routines.StopAll(b);
            _host.Routines.CancelAllScheduled(b);
        }

        if (!c._destroyed)
        {
            c._destroyed = true;
            CountHookMembers(c._typeInfo, added: false);
            if (c._created)
            {
                Call(c, HookKind.Destroyed);
            }
        }
    }

    private void Call(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Create: c.OnCreate(); break;
                case HookKind.Enable: c.OnEnable(); break;
                case HookKind.Start: c.OnStart(); break;
                case HookKind.Update: c.OnUpdate(); break;
                case HookKind.LateUpdate: c.OnLateUpdate(); break;
                case HookKind.PhysicsStep: c.OnPhysicsStep(); break;
                case HookKind.Disable: c.OnDisable(); break;
                case HookKind.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            // One failing component must not stop the frame for everyone else, nor flood the log.
            switch (_failures.Record(c, (int)kind, _host.Time.RealTimeSinceStartup, out var unreported))
            {
                case FailureThrottle.Verdict.LogWhole:
                    Log.Error("{0} failed in {1} on {2}: {3}", c.GetType().Name, kind, c.Name, e);
                    break;
                case FailureThrottle.Verdict.LogCount:
                    Log.Error(FailureThrottle.CountFormat, $"{c.GetType().Name} in {kind} on {c.Name}", unreported);
                    break;
            }
        }
    }

    private List<Component> RentList() => _scratchPool.Count > 0 ? _scratchPool.Pop() : new List<Component>(64);

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _scratchPool.Push(list);
    }

    private enum HookKind
    {
        Create,
        Enable,
        Start,
        Update,
        LateUpdate,
        PhysicsStep,
        Disable,
        Destroyed,
    }
}
