namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Islands: awake dynamic bodies joined by touching contacts or joints. An island sleeps as one, once every
/// body in it has been still long enough, and waking any sleeping body wakes the bodies resting on it.
/// A stack therefore never has frozen boxes under a box that still moves.
/// </summary>
internal sealed partial class Simulation
{
    private int[] _islandParent = new int[256];
    private float[] _islandTimer = new float[256];
    private readonly List<BodyState> _wakeQueue = new(64);

    private void UpdateSleep(float dt)
    {
        _toSleep.Clear();
        int n = _awake.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _awake[i];
            bool moved = b.HasMoveTarget || b.HasRotateTarget;
            b.HasMoveTarget = false;
            b.HasRotateTarget = false;
            if (!SleepingEnabled) continue;
            bool still = b.IsDynamic
                ? b.Velocity.LengthSquared() < SleepLinearSpeed * SleepLinearSpeed && b.AngularVelocity.LengthSquared() < SleepAngularSpeed * SleepAngularSpeed
                : !moved;
            b.SleepTimer = still ? b.SleepTimer + dt : 0f;
        }

        if (!SleepingEnabled) return;
        BuildIslands();

        // An island is as restless as its most restless body.
        var timer = _islandTimer;
        for (int i = 0; i < n; i++) timer[i] = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            int root = FindRoot(i);
            timer[root] = MathF.Min(timer[root], _awake[i].SleepTimer);
        }

        for (int i = 0; i < n; i++)
        {
            if (timer[FindRoot(i)] >= SleepTime) _toSleep.Add(_awake[i]);
        }

        for (int i = 0; i < _toSleep.Count; i++) Sleep(_toSleep[i]);
    }

    /// <summary>Union-find over this step's contacts and joints between awake dynamic bodies, by awake index.</summary>
    private void BuildIslands()
    {
        int n = _awake.Count;
        if (_islandParent.Length < n)
        {
            Array.Resize(ref _islandParent, Math.Max(n, _islandParent.Length * 2));
            Array.Resize(ref _islandTimer, _islandParent.Length);
        }

        for (int i = 0; i < n; i++) _islandParent[i] = i;
        var slots = _pairs.Slots;
        for (int k = 0; k < _contactSlots.Count; k++)
        {
            ref var slot = ref slots[_contactSlots[k]];
            Union(slot.A!.Body, slot.B!.Body);
        }

        for (int i = 0; i < _joints.Count; i++) Union(_joints[i].A, _joints[i].B);
    }

    private void Union(BodyState? a, BodyState? b)
    {
        if (a == null || b == null || !a.IsDynamic || !b.IsDynamic || a.AwakeIndex < 0 || b.AwakeIndex < 0) return;
        int ra = FindRoot(a.AwakeIndex), rb = FindRoot(b.AwakeIndex);
        if (ra == rb) return;

        // The lower index becomes the root, so islands come out the same whatever order pairs arrive in.
        if (ra < rb) _islandParent[rb] = ra;
        else _islandParent[ra] = rb;
    }

    private int FindRoot(int i)
    {
        var parent = _islandParent;
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    /// <summary>Wakes the sleeping dynamic bodies that rest on <paramref name="b"/>, and theirs in turn.</summary>
    private void WakeRestingOn(BodyState b)
    {
        _wakeQueue.Clear();
        _wakeQueue.Add(b);
        var slots = _pairs.Slots;
        for (int q = 0; q < _wakeQueue.Count; q++)
        {
            var colliders = _wakeQueue[q].Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var pairs = colliders[c].Pairs;
                for (int k = 0; k < pairs.Count; k++)
                {
                    ref var slot = ref slots[pairs[k]];
                    if (!slot.Used || slot.IsTrigger || slot.IsStale) continue;
                    var other = slot.A == colliders[c] ? slot.B!.Body : slot.A!.Body;
                    if (other == null || !other.Sleeping || !other.IsDynamic || other.Id < 0) continue;
                    WakeOne(other);
                    _wakeQueue.Add(other);
                }
            }
        }

        _wakeQueue.Clear();
    }
}
