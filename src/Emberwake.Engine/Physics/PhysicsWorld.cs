using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>
/// One engine's physics: the bodies and colliders of its scenes, stepped by the host once per fixed step
/// (after the components' <see cref="Component.OnPhysicsStep"/>). A step reads moved transforms, simulates,
/// writes the awake bodies' transforms back and then sends the trigger and collision messages of the step.
/// Queries see the world as of the last step, plus colliders added since.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int SleepingPollPerStep = 32;

    private readonly List<Collider> _staticColliders = new(256);
    private readonly List<Collider> _reattach = new(16);
    private readonly List<Component> _receivers = new(16);
    private readonly List<PhysicsEvent> _dispatching = new(64);
    private readonly List<BodyState> _driven = new(16);
    private int _sleepCursor;
    private int _maxDepth;

    internal Simulation Sim { get; } = new();

    public Vector3 Gravity
    {
        get => Sim.Gravity;
        set => Sim.Gravity = value;
    }

    /// <summary>Sub-steps per step (5 by default), each a pushing and a relaxing pass; more gives stiffer stacks at a higher cost.</summary>
    public int SolverIterations
    {
        get => Sim.SolverIterations;
        set => Sim.SolverIterations = Math.Max(1, value);
    }

    /// <summary>
    /// Threads a step may use, the caller's included (1 by default: everything on the caller). Results are the
    /// same on every run for a given count.
    /// </summary>
    public int WorkerThreads
    {
        get => Sim.WorkerThreads;
        set => Sim.WorkerThreads = value;
    }

    /// <summary>Stops the worker threads; they start again at the next step that needs them.</summary>
    internal void ReleaseWorkers() => Sim.ReleaseWorkers();

    public bool SleepingEnabled
    {
        get => Sim.SleepingEnabled;
        set => Sim.SleepingEnabled = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => Sim.BodyCount;

    /// <summary>Colliders in the world now (scenery and bodies' alike).</summary>
    public int ColliderCount => Sim.ColliderCount;

    /// <summary>
    /// Makes room now for up to <paramref name="bodies"/> rigid bodies (awake or asleep, with about one collider
    /// each) and <paramref name="pairs"/> touching pairs, so the steps that follow grow nothing when they come
    /// (a level's every obstacle broken at once, say). Meant for level load; counts at or below what the world
    /// already has room for cost nothing, and going past them later still works (the arrays grow as before).
    /// Set <see cref="WorkerThreads"/> first: each thread gets its own room. A heap of boxes touches about
    /// three pairs per body; room costs about 3.5 KB per pair (mostly four contact rows each), so ask for
    /// what the level can really reach: 1,000 bodies and 4,000 pairs take about 14 MB.
    /// </summary>
    public void Reserve(int bodies, int pairs) => Reserve(bodies, pairs, bodies);

    /// <summary>
    /// As <see cref="Reserve(int, int)"/>, with room for up to <paramref name="colliders"/> colliders in the world at
    /// once, those in it now included (scenery, bodies, and what may join later: colliders switched off for now,
    /// fragments to come). Every collider takes an id, and the tables kept by id (the query tree's among them) are
    /// made to the most ids that many colliders can take, so a pile falling asleep mid-play grows none of them.
    /// </summary>
    public void Reserve(int bodies, int pairs, int colliders)
    {
        Sim.Reserve(bodies, pairs, colliders);
        _dispatching.EnsureCapacity(Sim.Events.Capacity);
    }

    public int AwakeBodyCount => Sim.AwakeBodyCount;

    /// <summary>Sets one cell of the layer collision matrix (both ways); layers outside 0..31 are refused with an error.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= LayerTable.Count || layer2 is < 0 or >= LayerTable.Count)
        {
            Log.Error("Cannot set the collision of layers {0} and {1}: layers are 0..31", layer1, layer2);
            return;
        }

        Sim.SetLayerCollision(layer1, layer2, !ignore);
    }

    /// <summary>As <see cref="IgnoreLayerCollision(int, int, bool)"/> by layer names; an unknown name is logged and changes nothing.</summary>
    public bool IgnoreLayerCollision(string layer1, string layer2, bool ignore = true)
    {
        if (!Layers.TryGetLayer(layer1, out var a) || !Layers.TryGetLayer(layer2, out var b))
        {
            return false;
        }

        Sim.SetLayerCollision(a, b, !ignore);
        return true;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !Sim.LayersCollide(layer1, layer2);

    public void Simulate(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f)) return;
        SyncFromTransforms();
        Sim.Step(fixedDeltaTime);
        WriteBackAwake();
        Dispatch();
    }

    internal void AddCollider(Collider collider, ColliderProxy proxy, RigidBody? body)
    {
        body?.EnsureRegistered();
        var t = collider.Transform;
        if (body != null && body.State.Id >= 0)
        {
            var inv = Quaternion.Inverse(body.Transform.Rotation);
            proxy.Body = body.State;
            proxy.OffsetPosition = Vector3.Transform(t.Position - body.Transform.Position, inv);
            proxy.OffsetRotation = Quaternion.Normalize(inv * t.Rotation);
        }
        else
        {
            proxy.Body = null;
            proxy.OffsetPosition = t.Position;
            proxy.OffsetRotation = t.Rotation;
            proxy.StaticListIndex = _staticColliders.Count;
            _staticColliders.Add(collider);
        }

        proxy.Scale = t.LossyScale;
        proxy.SyncedVersion = t.Version;
        Sim.AddProxy(proxy);
        proxy.Body?.Owner?.WakeUp();
    }

    internal void RemoveCollider(Collider collider, ColliderProxy proxy)
    {
        MuteIfDispatching(collider);
        var body = proxy.Body;
        Sim.RemoveProxy(proxy);
        proxy.Body = null;
        int i = proxy.StaticListIndex;
        if (i >= 0)
        {
            var last = _staticColliders[^1];
            _staticColliders[i] = last;
            last.Proxy!.StaticListIndex = i;
            _staticColliders.RemoveAt(_staticColliders.Count - 1);
            proxy.StaticListIndex = -1;
        }

        if (body != null) Sim.Wake(body);
    }

    internal void AddBody(RigidBody body)
    {
        Sim.AddBody(body.State);
        _maxDepth = Math.Max(_maxDepth, body._depth);

        // Colliders already in the world below this body now move with it.
        _reattach.Clear();
        body.SceneObject.GetComponentsInChildren(_reattach);
        for (int i = 0; i < _reattach.Count; i++)
        {
            var c = _reattach[i];
            if (c.IsRegistered && c.Proxy!.Body != body.State && c.FindLiveBody() == body) c.Reattach();
        }
    }

    internal void RemoveBody(RigidBody body)
    {
        _reattach.Clear();
        foreach (var p in body.State.Colliders)
        {
            if (p.Owner != null) _reattach.Add(p.Owner);
        }

        foreach (var c in _reattach) RemoveCollider(c, c.Proxy!);
        Sim.RemoveBody(body.State);

        // What is left of them becomes scenery or joins a body further up.
        foreach (var c in _reattach)
        {
            if (c.IsActiveAndEnabled && c.IsAlive) c.Reattach();
        }
    }

    internal void RefreshBodyShape(BodyState body) => Sim.RefreshBody(body);

    internal void WriteBack(RigidBody body)
    {
        var s = body.State;
        body.Transform.SetPositionAndRotation(s.Position, s.Rotation);
        s.SyncedVersion = body.Transform.Version;
        foreach (var p in s.Colliders) Sim.Refresh(p);
    }

    private void SyncFromTransforms()
    {
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var p = c.Proxy!;
            var t = c.Transform;
            int v = t.Version;
            if (v == p.SyncedVersion) continue;
            p.SyncedVersion = v;
            p.OffsetPosition = t.Position;
            p.OffsetRotation = t.Rotation;
            p.Scale = t.LossyScale;
            Sim.Refresh(p);
        }

        var awake = Sim.AwakeBodies;
        for (int i = 0; i < awake.Count; i++)
        {
            var s = awake[i];
            if (s.Owner == null) continue;
            var t = s.Owner.Transform;
            if (t.Version == s.SyncedVersion) continue;
            s.Position = t.Position;
            s.Rotation = t.Rotation;
            s.SyncedVersion = t.Version;
            foreach (var p in s.Colliders) Sim.Refresh(p);
            if (!s.Driven)
            {
                s.Driven = true;
                _driven.Add(s);
            }
        }

        // Bodies moved by their transforms before are watched even asleep, so a still player wakes at its first move.
        for (int i = _driven.Count - 1; i >= 0; i--)
        {
            var s = _driven[i];
            if (s.Id < 0 || s.Owner == null || !s.Owner.IsAlive)
            {
                s.Driven = false;
                _driven.RemoveAt(i);
                continue;
            }

            if (!s.Sleeping) continue;
            var t = s.Owner.Transform;
            if (t.Version == s.SyncedVersion) continue;
            s.Position = t.Position;
            s.Rotation = t.Rotation;
            s.SyncedVersion = t.Version;
            Sim.Wake(s);
        }

        // Other sleeping bodies are checked a few per step, so a thousand of them cost almost nothing.
        var bodies = Sim.Bodies;
        int n = Math.Min(SleepingPollPerStep, bodies.Count);
        for (int k = 0; k < n; k++)
        {
            if (_sleepCursor >= bodies.Count) _sleepCursor = 0;
            var s = bodies[_sleepCursor++];
            if (!s.Sleeping || s.Owner == null) continue;
            var t = s.Owner.Transform;
            if (t.Version == s.SyncedVersion) continue;
            s.Position = t.Position;
            s.Rotation = t.Rotation;
            s.SyncedVersion = t.Version;
            Sim.Wake(s);
        }
    }

    private void WriteBackAwake()
    {
        var awake = Sim.AwakeBodies;
        for (int depth = 0; depth <= _maxDepth; depth++)
        {
            for (int i = 0; i < awake.Count; i++)
            {
                var s = awake[i];
                var owner = s.Owner;
                if (owner == null || owner._depth != depth || !s.IsDynamic && !s.HasMoved) continue;
                Write(owner, s);
            }

            var slept = Sim.JustSlept;
            for (int i = 0; i < slept.Count; i++)
            {
                var owner = slept[i].Owner;
                if (owner != null && owner._depth == depth && slept[i].IsDynamic) Write(owner, slept[i]);
            }
        }
    }

    private static void Write(RigidBody owner, BodyState s)
    {
        var t = owner.Transform;
        t.SetPositionAndRotation(s.Position, s.Rotation);
        s.SyncedVersion = t.Version;
    }
}
