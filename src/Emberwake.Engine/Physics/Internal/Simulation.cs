/*
 * Keeps the registers of bodies, colliders and joints, and moves colliders between the awake and
 * the static side as bodies wake and sleep. Objects carry their own place in these lists (Id,
 * Index, AwakeIndex, DynamicIndex), with -1 for none, and removal fills the gap with the last
 * entry. Calls between steps change the lists at once but leave pair work in _removed,
 * _pendingFreeIds and _moved, which Step consumes. Changes to awake colliders only set
 * _dynamicDirty, and EnsureDynamicGrid then refills the awake list and grid in one go.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// The rigid-body world without components: registration, sleeping and the broad phase.
/// Awake bodies' colliders live in a grid rebuilt every step; static colliders and sleeping
/// bodies' colliders live in a persistent grid that costs nothing until something changes, and,
/// for casts and overlaps, in a bounding-volume tree (<see cref="StaticTree"/>).
/// </summary>
internal sealed partial class Simulation
{
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public int SolverIterations = 5;
    public bool SleepingEnabled = true;
    public int WorkerThreads = 1;
    public float SleepLinearSpeed = 0.12f;
    public float SleepAngularSpeed = 0.2f;
    public float SleepTime = 0.5f;
    public float Baumgarte = 0.2f;
    public float ContactHertz = 60f;
    public float ContactDampingRatio = 1f;
    public float Slop = 0.001f;
    public float MaxDepenetrationSpeed = 10f;
    public float BounceThreshold = 1f;

    /// <summary>
    /// Row a, bit b tells whether layers a and b collide. Both halves of the table are kept equal,
    /// so one lookup is enough.
    /// </summary>
    private readonly uint[] _layerCollides = new uint[32];
    private ColliderProxy?[] _proxies = new ColliderProxy?[1024];
    private readonly Stack<int> _freeIds = new(64);
    /// <summary>
    /// Ids of removed colliders wait here until ProcessRemovals has dealt with their pairs.
    /// </summary>
    private readonly List<int> _pendingFreeIds = new(64);
    private readonly List<ColliderProxy> _removed = new(64);
    private readonly List<JointState> _joints = new(16);
    /// <summary>
    /// Ids handed out so far are below this number, which makes it the end of scans over _proxies.
    /// </summary>
    private int _nextId;

    private readonly List<BodyState> _bodies = new(256);
    /// <summary>
    /// A body's AwakeIndex is its position here and also its row in the solver's arrays during a
    /// step.
    /// </summary>
    private readonly List<BodyState> _awake = new(256);
    private readonly List<ColliderProxy> _dynamic = new(256);
    private readonly List<BodyState> _toWake = new(64);
    private readonly List<BodyState> _toSleep = new(64);
    private readonly List<ColliderProxy> _moved = new(64);
    private readonly HashGrid _staticGrid;
    private readonly HashGrid _dynamicGrid;
    private readonly StaticTree _staticTree = new();
    private readonly PairCache _pairs = new();
    private bool _dynamicDirty = true;
    private int _step;
    private Aabb _worldBounds = Aabb.Empty;

    /// <summary>Scenery and sleepers sit in coarse cells, which suit their sizes; awake bodies in cells half that size, which suit piles.</summary>
    public Simulation(float cellSize = 4f)
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        _staticGrid = new HashGrid(cellSize, 1 << 16);
        _dynamicGrid = new HashGrid(cellSize * 0.5f, 1 << 14);
    }

    public List<PhysicsEvent> Events { get; } = new(64);

    public int StepCount => _step;

    public int AwakeBodyCount => _awake.Count;

    public int BodyCount => _bodies.Count;

    public int PairCount => _pairs.Count;

    public IReadOnlyList<BodyState> AwakeBodies => _awake;

    public IReadOnlyList<BodyState> Bodies => _bodies;

    /// <summary>Bodies that fell asleep in the last step (their final pose still has to reach the transform).</summary>
    public IReadOnlyList<BodyState> JustSlept => _toSleep;

    /// <summary>
    /// Layers wrap at 32, so 33 is treated as 1 and no value can index past the table.
    /// </summary>
    public bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
    }

    public void AddJoint(JointState j)
    {
        if (j.Index >= 0) return;
        j.Index = _joints.Count;
        _joints.Add(j);
        if (!j.EnableCollision && j.B != null)
        {
            j.A.NoCollide.Add(j.B);
            j.B.NoCollide.Add(j.A);
        }

        // Both ends are woken, as a sleeping body would not react to the new constraint.
        Wake(j.A);
        if (j.B != null) Wake(j.B);
    }

    public void RemoveJoint(JointState j)
    {
        if (j.Index < 0) return;
        var last = _joints[^1];
        // The last joint fills the gap: removing index 1 of 4 moves joint 3 to 1. This also works
        // when j is the last one, because its own Index is set to -1 only afterwards.
        _joints[j.Index] = last;
        last.Index = j.Index;
        _joints.RemoveAt(_joints.Count - 1);
        j.Index = -1;
        // EnableCollision has to hold the value it had in AddJoint, or the NoCollide entries are
        // not undone to match.
        if (!j.EnableCollision && j.B != null)
        {
            j.A.NoCollide.Remove(j.B);
            j.B.NoCollide.Remove(j.A);
        }

        Wake(j.A);
        if (j.B != null) Wake(j.B);
    }

    /// <summary>
    /// The unsigned cast turns a negative id into a huge number, so one comparison covers both
    /// ends.
    /// </summary>
    public ColliderProxy? ProxyById(int id) => (uint)id < (uint)_proxies.Length ? _proxies[id] : null;

    /// <summary>
    /// To be called before AddProxy for the body's colliders: AddProxy picks their grid by
    /// AwakeIndex, which is set here for a movable body that is not sleeping.
    /// </summary>
    public void AddBody(BodyState b)
    {
        if (b.Id >= 0) return;
        b.Id = _bodies.Count;
        _bodies.Add(b);
        b.RecomputeInertia();
        b.UpdateWorldInertia();
        if (!b.IsStatic && !b.Sleeping) AddAwake(b);
    }

    public void RemoveBody(BodyState b)
    {
        if (b.Id < 0) return;
        while (b.Colliders.Count > 0) RemoveProxy(b.Colliders[^1]);
        if (b.AwakeIndex >= 0) RemoveAwake(b);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Id] = moved;
        moved.Id = b.Id;
        _bodies.RemoveAt(last);
        b.Id = -1;
    }

    public void AddProxy(ColliderProxy p)
    {
        if (p.Id >= 0) return;
        p.Id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        // Fresh ids rise by one, so the id is at most equal to the length and one doubling is
        // enough.
        if (p.Id >= _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
        _pairs.LendList(p);
        _proxies[p.Id] = p;
        if (p.Body != null)
        {
            p.Body.Colliders.Add(p);
            p.Body.RecomputeInertia();
            p.Body.UpdateWorldInertia();
        }

        p.UpdateShape();
        _worldBounds.Encapsulate(p.Bounds);
        // Colliders of awake bodies are filed by the next refill; scenery and colliders of static
        // or sleeping bodies go into the static grid and tree now.
        if (p.Body != null && p.Body.AwakeIndex >= 0) _dynamicDirty = true;
        else InsertStatic(p);
        if (p.Body == null) QueueMoved(p);
    }

    /// <summary>Scenery that appeared or moved is checked once against sleeping bodies at the next step.</summary>
    private void QueueMoved(ColliderProxy p)
    {
        if (p.QueuedMoved) return;
        p.QueuedMoved = true;
        _moved.Add(p);
    }

    public void RemoveProxy(ColliderProxy p)
    {
        if (p.Id < 0) return;
        // Has to happen while p.Id is still valid, since the grid and the tree remove by id.
        if (p.InStaticGrid) RemoveStatic(p);
        if (p.DynamicIndex >= 0) _dynamicDirty = true;
        p.DynamicIndex = -1;
        if (p.Body != null)
        {
            p.Body.Colliders.Remove(p);
            p.Body.RecomputeInertia();
            p.Body.UpdateWorldInertia();
        }

        _proxies[p.Id] = null;
        _pendingFreeIds.Add(p.Id);
        p.Id = -1;
        // Its pairs are left alone here. ProcessRemovals ends them in the next step, after the
        // message list is cleared, so the exit messages are not lost.
        _removed.Add(p);
    }

    /// <summary>Called after a static collider or a sleeping body was moved from outside.</summary>
    public void Refresh(ColliderProxy p)
    {
        if (p.Id < 0) return;
        // Voids contacts cached for the old shape or place; TryReuseContacts compares this number.
        p.ShapeVersion++;
        p.UpdateShape();
        _worldBounds.Encapsulate(p.Bounds);
        if (p.Body == null) QueueMoved(p);
        if (p.InStaticGrid)
        {
            var range = StaticRangeOf(p.Bounds);
            // A small move that stays within the same cells only needs new bounds; otherwise the
            // collider is filed again. Either way the grid and the tree change together.
            if (!range.SameAs(p.StaticRange))
            {
                RemoveStatic(p);
                InsertStatic(p);
            }
            else
            {
                _staticGrid.UpdateBounds(p.Id, p.StaticRange, p.Bounds);
                _staticTree.Move(p.Id, p.Bounds);
            }
        }
        else
        {
            _dynamicDirty = true;
        }
    }

    /// <summary>
    /// A static or unregistered body only has its timer reset, and so does one already awake. For a
    /// sleeper the timer reset comes with a move to the awake side, and the wake then spreads to
    /// what rests on it.
    /// </summary>
    public void Wake(BodyState b)
    {
        if (b.IsStatic || b.Id < 0)
        {
            b.SleepTimer = 0f;
            return;
        }

        b.SleepTimer = 0f;
        if (!b.Sleeping) return;
        WakeOne(b);
        WakeRestingOn(b);
    }

    private void WakeOne(BodyState b)
    {
        b.SleepTimer = 0f;
        b.Sleeping = false;
        foreach (var p in b.Colliders)
        {
            // Taken out before the body joins the awake list, or its colliders would be found in
            // both grids.
            if (p.InStaticGrid) RemoveStatic(p);
        }

        AddAwake(b);
        foreach (var p in b.Colliders) ReactivatePairsOf(p);
    }

    /// <summary>A side of these pairs is active again, so they are checked from the next retirement on.</summary>
    private void ReactivatePairsOf(ColliderProxy p)
    {
        var slots = _pairs.Slots;
        // Reactivate must leave p.Pairs unchanged, since a foreach over a list fails if the list
        // is altered.
        foreach (int s in p.Pairs)
        {
            if (slots[s].Dormant) _pairs.Reactivate(s);
        }
    }

    public void Sleep(BodyState b)
    {
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
        b.LinearAccel = Vector3.Zero;
        b.AngularAccel = Vector3.Zero;
        // An unregistered body only keeps the flag, and AddBody then leaves it out of the awake
        // list.
        if (b.Sleeping || b.Id < 0)
        {
            b.Sleeping = true;
            return;
        }

        b.Sleeping = true;
        if (b.AwakeIndex >= 0) RemoveAwake(b);
        foreach (var p in b.Colliders)
        {
            p.DynamicIndex = -1;
            // Bounds are brought up to the final pose before filing, as a sleeping collider is not
            // updated each step.
            p.UpdateShape();
            if (!p.InStaticGrid) InsertStatic(p);
        }
    }

    /// <summary>A body changed between static and movable, or its colliders moved relative to it.</summary>
    public void RefreshBody(BodyState b)
    {
        // Done before the Id test, so cached contacts are void even for a body that is not
        // registered at the moment.
        foreach (var p in b.Colliders) p.ShapeVersion++;
        b.RecomputeInertia();
        b.UpdateWorldInertia();
        if (b.Id < 0) return;
        // Three cases: a body now static leaves the awake list and is filed afresh, a movable one
        // not yet in that list joins it, and one that stays on its side only has its colliders
        // refreshed.
        if (b.IsStatic)
        {
            if (b.AwakeIndex >= 0) RemoveAwake(b);
            foreach (var p in b.Colliders)
            {
                p.DynamicIndex = -1;
                p.UpdateShape();
                if (p.InStaticGrid) RemoveStatic(p);
                InsertStatic(p);
            }
        }
        else if (!b.Sleeping && b.AwakeIndex < 0)
        {
            foreach (var p in b.Colliders)
            {
                if (p.InStaticGrid) RemoveStatic(p);
            }

            AddAwake(b);
            foreach (var p in b.Colliders) ReactivatePairsOf(p);
        }
        else
        {
            foreach (var p in b.Colliders) Refresh(p);
        }
    }

    private void AddAwake(BodyState b)
    {
        b.AwakeIndex = _awake.Count;
        _awake.Add(b);
        foreach (var p in b.Colliders) p.UpdateShape();
        _dynamicDirty = true;
    }

    private void RemoveAwake(BodyState b)
    {
        int i = b.AwakeIndex, last = _awake.Count - 1;
        var moved = _awake[last];
        _awake[i] = moved;
        // Set before b's own index becomes -1, so the swap also holds when b is the last entry.
        moved.AwakeIndex = i;
        _awake.RemoveAt(last);
        b.AwakeIndex = -1;
        foreach (var p in b.Colliders) p.DynamicIndex = -1;
        _dynamicDirty = true;
    }

    /// <summary>The static grid serves pair finding only (casts and overlaps use the tree), so it files exact bounds.</summary>
    private GridRange StaticRangeOf(in Aabb bounds) => _staticGrid.RangeOf(bounds);

    private void InsertStatic(ColliderProxy p)
    {
        // The range is kept because removal must visit the cells the collider was filed under,
        // even after its bounds have changed.
        p.StaticRange = _staticGrid.Insert(p.Id, p.Bounds, StaticRangeOf(p.Bounds));
        p.InStaticGrid = true;
        _staticTree.Insert(p.Id, p.Bounds);
    }

    private void RemoveStatic(ColliderProxy p)
    {
        _staticGrid.Remove(p.Id, p.StaticRange);
        p.InStaticGrid = false;
        _staticTree.Remove(p.Id);
    }

    private void EnsureDynamicGrid()
    {
        if (!_dynamicDirty) return;
        _dynamicDirty = false;
        _dynamic.Clear();
        _dynamicGrid.Clear();
        EnsureAwakeGridMarks();
        for (int i = 0; i < _awake.Count; i++)
        {
            var colliders = _awake[i].Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var p = colliders[k];
                int index = _dynamic.Count;
                p.DynamicIndex = index;
                _dynamic.Add(p);

                // The awake grid holds indices into the awake list, so pair finding reads compact arrays.
                // Refilled in rising index order (and colliders that change cells later are put where a refill
                // would put them), which pair finding relies on.
                FileAwake(p, index);
            }
        }
    }

    private static bool IsAwake(ColliderProxy? p) => p?.Body != null && p.Body.AwakeIndex >= 0;

    /// <summary>
    /// True only within the step whose MarkMoved stamped the collider; the next step raises _step
    /// and it lapses.
    /// </summary>
    private bool MovedNow(ColliderProxy? p) => p != null && p.MovedStep == _step;

    private bool IsActiveSide(ColliderProxy? p) => IsAwake(p) || MovedNow(p);
}
