using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Islands: awake dynamic bodies joined by touching contacts or joints. An island sleeps as one, once every
/// body in it has been still long enough, and waking any sleeping body wakes the bodies resting on it.
/// A stack therefore never has frozen boxes under a box that still moves.
/// </summary>
internal sealed partial class Simulation
{
    /// <summary>Islands with more pairs than this are solved by colour across threads rather than whole on one.</summary>
    private const int LargeIsland = 256;

    private int[] _islandParent = new int[256];
    private float[] _islandTimer = new float[256];
    private int[] _islandId = new int[256];
    private int[] _islandBodyStart = new int[257];
    private int[] _islandGroupStart = new int[257];
    private int[] _islandJointStart = new int[257];
    private int[] _islandRemap = new int[256];
    private int[] _islandCursor = new int[257];
    private int[] _bodyOrder = new int[256];
    private int[] _jointOrder = new int[16];
    private int[] _groupIsland = new int[512];
    private int[] _colourOrder = new int[512];
    private readonly int[] _colourTotals = new int[MaxColours + 1];
    private int _smallIslands, _bodyOrderCount, _jointCount, _colourOrderCount;
    private int _bigBodyStart, _bigGroupStart, _bigJointStart;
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

        // The islands are this step's, built by the solver from the contacts just found.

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

        if (_islandId.Length < n)
        {
            Array.Resize(ref _islandId, _islandParent.Length);
            Array.Resize(ref _islandRemap, _islandParent.Length);
            Array.Resize(ref _islandCursor, _islandParent.Length + 1);
            Array.Resize(ref _islandBodyStart, _islandParent.Length + 1);
            Array.Resize(ref _islandGroupStart, _islandParent.Length + 1);
            Array.Resize(ref _islandJointStart, _islandParent.Length + 1);
            Array.Resize(ref _bodyOrder, _islandParent.Length);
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

    /// <summary>
    /// Numbers the islands in the order of their first body and sorts bodies, pairs and joints by island
    /// (moderate islands first, large ones together at the end, their pairs coloured), all by counting, so the
    /// layout is the same every run.
    /// </summary>
    private void LayOutIslands()
    {
        int n = _awake.Count;
        int count = _contactSlots.Count;
        if (_groups.Length < count)
        {
            Array.Resize(ref _groups, Math.Max(count, _groups.Length * 2));
            Array.Resize(ref _groupColours, _groups.Length);
            Array.Resize(ref _groupIsland, _groups.Length);
        }

        if (_jointOrder.Length < _joints.Count) Array.Resize(ref _jointOrder, Math.Max(_joints.Count, _jointOrder.Length * 2));

        // Island numbers by first body; only moving bodies belong to one.
        int islands = 0;
        for (int i = 0; i < n; i++) _islandId[i] = -1;
        for (int i = 0; i < n; i++)
        {
            if (!_moves[i]) continue;
            int root = FindRoot(i);
            if (_islandId[root] < 0) _islandId[root] = islands++;
            _islandId[i] = _islandId[root];
        }

        Array.Clear(_islandBodyStart, 0, islands + 1);
        Array.Clear(_islandGroupStart, 0, islands + 1);
        Array.Clear(_islandJointStart, 0, islands + 1);
        for (int i = 0; i < n; i++)
        {
            if (_islandId[i] >= 0) _islandBodyStart[_islandId[i]]++;
        }

        var slots = _pairs.Slots;
        for (int k = 0; k < count; k++)
        {
            ref var slot = ref slots[_contactSlots[k]];
            int ia = SolverIndex(slot.A!), ib = SolverIndex(slot.B!);
            int island = _moves[ia] ? _islandId[ia] : _moves[ib] ? _islandId[ib] : -1;
            _groupIsland[k] = island;
            if (island >= 0) _islandGroupStart[island]++;
        }

        _jointCount = 0;
        for (int k = 0; k < _joints.Count; k++)
        {
            var j = _joints[k];
            int ia = j.A.AwakeIndex >= 0 ? j.A.AwakeIndex : _fixedSlot;
            int ib = j.B != null && j.B.AwakeIndex >= 0 ? j.B.AwakeIndex : _fixedSlot;
            int island = _moves[ia] ? _islandId[ia] : _moves[ib] ? _islandId[ib] : -1;
            j.Island = island;
            if (island >= 0) _islandJointStart[island]++;
        }

        // Small islands keep their numbers in order; large ones are renumbered after them.
        var remap = _islandRemap;
        int small = 0;
        for (int i = 0; i < islands; i++)
        {
            if (_islandGroupStart[i] <= LargeIsland) remap[i] = small++;
        }

        int large = small;
        for (int i = 0; i < islands; i++)
        {
            if (_islandGroupStart[i] > LargeIsland) remap[i] = large++;
        }

        _smallIslands = small;
        PlaceBodies(islands, remap);
        PlaceGroups(count, islands, remap);
        PlaceJoints(islands, remap);
    }

    /// <summary>
    /// Turns per-island counts (by first-body number) into starts by new number, in place, and leaves a
    /// copy of the starts in <see cref="_islandCursor"/> to fill from; returns the total.
    /// </summary>
    private int ToStarts(int[] counts, int islands, int[] remap)
    {
        var byNew = _islandCursor;
        for (int i = 0; i < islands; i++) byNew[remap[i]] = counts[i];
        int start = 0;
        for (int i = 0; i < islands; i++)
        {
            int c = byNew[i];
            counts[i] = start;
            byNew[i] = start;
            start += c;
        }

        counts[islands] = start;
        return start;
    }

    private void PlaceBodies(int islands, int[] remap)
    {
        _bodyOrderCount = ToStarts(_islandBodyStart, islands, remap);
        _bigBodyStart = _islandBodyStart[_smallIslands];
        for (int i = 0; i < _awake.Count; i++)
        {
            if (_islandId[i] >= 0) _bodyOrder[_islandCursor[remap[_islandId[i]]]++] = i;
        }
    }

    private void PlaceGroups(int count, int islands, int[] remap)
    {
        _groupCount = ToStarts(_islandGroupStart, islands, remap);
        _bigGroupStart = _islandGroupStart[_smallIslands];
        ColourAll(count, remap);
        var slots = _pairs.Slots;
        for (int o = 0; o < _colourOrderCount; o++)
        {
            int k = _colourOrder[o];
            int island = remap[_groupIsland[k]];
            int at = island < _smallIslands ? _islandCursor[island]++ : _bigGroupStart + _colourFill[_groupColours[k]]++;
            int s = _contactSlots[k];
            ref var slot = ref slots[s];
            ref var g = ref _groups[at];
            g.PairSlot = s;
            g.BodyA = SolverIndex(slot.A!);
            g.BodyB = SolverIndex(slot.B!);
            g.Count = slot.Manifold.Count;
        }

        int rows = 0;
        for (int k = 0; k < _groupCount; k++)
        {
            _groups[k].Start = rows;
            rows += _groups[k].Count;
        }

        _constraintCount = rows;
        if (_constraints.Length < rows) Array.Resize(ref _constraints, Math.Max(rows, _constraints.Length * 2));
    }

    /// <summary>
    /// Greedy colouring in pair order: each pair takes the first colour neither of its moving bodies has yet;
    /// pairs past the last colour are solved one after another on one thread. Every island's pairs run in
    /// colour order (so a body's pairs are spread through the pass rather than bunched); only the large
    /// islands' colours are shared out across threads. Leaves each large-island colour's first place in
    /// <see cref="_colourFill"/> and the pairs in colour order in <see cref="_colourOrder"/>.
    /// </summary>
    private void ColourAll(int count, int[] remap)
    {
        Array.Clear(_colourFill);
        Array.Clear(_colourTotals);
        Array.Clear(_colourMasks, 0, _fixedSlot + 1);
        if (_colourOrder.Length < count) Array.Resize(ref _colourOrder, _groups.Length);
        var slots = _pairs.Slots;
        for (int k = 0; k < count; k++)
        {
            int island = _groupIsland[k];
            if (island < 0) continue;
            ref var slot = ref slots[_contactSlots[k]];
            int ia = SolverIndex(slot.A!), ib = SolverIndex(slot.B!);
            bool movesA = _moves[ia], movesB = _moves[ib];
            ulong used = (movesA ? _colourMasks[ia] : 0UL) | (movesB ? _colourMasks[ib] : 0UL);
            int colour = used == ulong.MaxValue ? Overflow : BitOperations.TrailingZeroCount(~used);
            if (colour < MaxColours)
            {
                ulong bit = 1UL << colour;
                if (movesA) _colourMasks[ia] |= bit;
                if (movesB) _colourMasks[ib] |= bit;
            }

            _groupColours[k] = colour;
            _colourTotals[colour]++;
            if (remap[island] >= _smallIslands) _colourFill[colour]++;
        }

        int start = 0, all = 0;
        _colourCount = 0;
        for (int c = 0; c <= MaxColours; c++)
        {
            _colourStart[c] = start;
            start += _colourFill[c];
            if (_colourFill[c] > 0) _colourCount = c + 1;
            _colourFill[c] = _colourStart[c];
            int total = _colourTotals[c];
            _colourTotals[c] = all;
            all += total;
        }

        _colourStart[MaxColours + 1] = start;
        for (int k = 0; k < count; k++)
        {
            if (_groupIsland[k] >= 0) _colourOrder[_colourTotals[_groupColours[k]]++] = k;
        }

        _colourOrderCount = all;
    }

    private void PlaceJoints(int islands, int[] remap)
    {
        _jointCount = ToStarts(_islandJointStart, islands, remap);
        _bigJointStart = _islandJointStart[_smallIslands];
        for (int k = 0; k < _joints.Count; k++)
        {
            int island = _joints[k].Island;
            if (island >= 0) _jointOrder[_islandCursor[remap[island]]++] = k;
        }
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
