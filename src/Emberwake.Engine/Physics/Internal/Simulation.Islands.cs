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
    private int[] _islandRowStart = new int[257];
    private int[] _pairOrder = new int[512];
    private int[] _placedPairs = new int[512];
    private int[] _islandRemap = new int[256];
    private int[] _islandCursor = new int[257];
    private int[] _bodyOrder = new int[256];
    private int[] _restOrder = new int[256];
    private int _restCount;
    private int[] _jointOrder = new int[16];
    private int[] _groupIsland = new int[512];
    private int _smallIslands, _bodyOrderCount, _jointCount;
    private int _bigBodyStart, _bigGroupStart, _bigJointStart;
    private readonly List<BodyState> _wakeQueue = new(64);

    /// <summary>A body's stillness, counted where its step ends (on whichever thread finishes it).</summary>
    private void UpdateSleepTimer(BodyState b, float dt)
    {
        bool moved = b.HasMoveTarget || b.HasRotateTarget;
        b.HasMoveTarget = false;
        b.HasRotateTarget = false;
        if (!SleepingEnabled) return;
        bool still = b.IsDynamic
            ? b.Velocity.LengthSquared() < SleepLinearSpeed * SleepLinearSpeed && b.AngularVelocity.LengthSquared() < SleepAngularSpeed * SleepAngularSpeed
            : !moved;
        b.SleepTimer = still ? b.SleepTimer + dt : 0f;
    }

    private void UpdateSleep()
    {
        _toSleep.Clear();
        if (!SleepingEnabled) return;
        int n = _awake.Count;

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
        EnsureIslandRoom(n);
        var parent = _islandParent;
        for (int i = 0; i < n; i++) parent[i] = i;
        var contacts = _contacts;
        var moves = _g.Moves;
        for (int k = 0; k < _contactCount; k++)
        {
            ref readonly var c = ref contacts[k];
            if (moves[c.BodyA] && moves[c.BodyB]) UnionRoots(c.BodyA, c.BodyB);
        }

        for (int i = 0; i < _joints.Count; i++) Union(_joints[i].A, _joints[i].B);
    }

    private void EnsureIslandRoom(int n)
    {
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
            Array.Resize(ref _islandRowStart, _islandParent.Length + 1);
            Array.Resize(ref _bodyOrder, _islandParent.Length);
            Array.Resize(ref _restOrder, _islandParent.Length);
        }
    }

    private void EnsureGroupRoom(int count)
    {
        if (_groups.Length < count)
        {
            int size = Math.Max(count, _groups.Length * 2);
            Array.Resize(ref _groups, size);
            Array.Resize(ref _groupColours, size);
            Array.Resize(ref _groupIsland, size);
            Array.Resize(ref _pairOrder, size);
            Array.Resize(ref _placedPairs, size);
        }
    }

    private void Union(BodyState? a, BodyState? b)
    {
        if (a == null || b == null || !a.IsDynamic || !b.IsDynamic || a.AwakeIndex < 0 || b.AwakeIndex < 0) return;
        UnionRoots(a.AwakeIndex, b.AwakeIndex);
    }

    private void UnionRoots(int a, int b)
    {
        int ra = FindRoot(a), rb = FindRoot(b);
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
    /// layout is the same every run. A moderate island's pairs are put in order on the thread that solves it.
    /// </summary>
    private void LayOutIslands()
    {
        int n = _awake.Count;
        int count = _contactCount;
        EnsureGroupRoom(count);

        if (_jointOrder.Length < _joints.Count) Array.Resize(ref _jointOrder, Math.Max(_joints.Count, _jointOrder.Length * 2));

        // Island numbers by first body; only moving bodies belong to one.
        int islands = 0;
        var islandId = _islandId;
        var moves = _g.Moves;
        for (int i = 0; i < n; i++)
        {
            if (!moves[i])
            {
                islandId[i] = -1;
                continue;
            }

            int root = FindRoot(i);
            if (root == i) islandId[i] = islands++;
            else islandId[i] = islandId[root];
        }

        Array.Clear(_islandBodyStart, 0, islands + 1);
        Array.Clear(_islandGroupStart, 0, islands + 1);
        Array.Clear(_islandJointStart, 0, islands + 1);
        Array.Clear(_islandRowStart, 0, islands + 1);
        for (int i = 0; i < n; i++)
        {
            if (islandId[i] >= 0) _islandBodyStart[islandId[i]]++;
        }

        var contacts = _contacts;
        for (int k = 0; k < count; k++)
        {
            ref readonly var c = ref contacts[k];
            int island = moves[c.BodyA] ? islandId[c.BodyA] : moves[c.BodyB] ? islandId[c.BodyB] : -1;
            _groupIsland[k] = island;
            if (island < 0) continue;
            _islandGroupStart[island]++;
            _islandRowStart[island] += c.Rows;
        }

        _jointCount = 0;
        for (int k = 0; k < _joints.Count; k++)
        {
            var j = _joints[k];
            int ia = j.A.AwakeIndex >= 0 ? j.A.AwakeIndex : _fixedSlot;
            int ib = j.B != null && j.B.AwakeIndex >= 0 ? j.B.AwakeIndex : _fixedSlot;
            int island = moves[ia] ? islandId[ia] : moves[ib] ? islandId[ib] : -1;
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
        _constraintCount = ToStarts(_islandRowStart, islands, remap);
        if (_constraints.Length < _constraintCount) Array.Resize(ref _constraints, Math.Max(_constraintCount, _constraints.Length * 2));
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

        // Bodies not finished by the thread that solves their island.
        _restCount = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            if (_islandId[i] < 0 || remap[_islandId[i]] >= _smallIslands) _restOrder[_restCount++] = i;
        }
    }

    /// <summary>
    /// Each island's pairs, in pair order, into <see cref="_pairOrder"/> (the large islands' all together);
    /// the large islands' pairs are then coloured and laid out here, the others by the threads that solve them.
    /// </summary>
    private void PlaceGroups(int count, int islands, int[] remap)
    {
        _groupCount = ToStarts(_islandGroupStart, islands, remap);
        _bigGroupStart = _islandGroupStart[_smallIslands];
        int big = _bigGroupStart;
        for (int k = 0; k < count; k++)
        {
            int island = _groupIsland[k];
            if (island < 0) continue;
            island = remap[island];
            _pairOrder[island < _smallIslands ? _islandCursor[island]++ : big++] = k;
        }

        ColourLarge();
    }

    /// <summary>
    /// Greedy colouring in pair order: each pair takes the first colour neither of its moving bodies has yet;
    /// pairs past the last colour are solved one after another on one thread. Returns the colour of the pair
    /// at <paramref name="at"/> in <see cref="_pairOrder"/>.
    /// </summary>
    private int Colour(int at)
    {
        ref readonly var c = ref _contacts[_pairOrder[at]];
        int ia = c.BodyA, ib = c.BodyB;
        bool movesA = _g.Moves[ia], movesB = _g.Moves[ib];
        ulong used = (movesA ? _colourMasks[ia] : 0UL) | (movesB ? _colourMasks[ib] : 0UL);
        int colour = used == ulong.MaxValue ? Overflow : BitOperations.TrailingZeroCount(~used);
        if (colour < MaxColours)
        {
            ulong bit = 1UL << colour;
            if (movesA) _colourMasks[ia] |= bit;
            if (movesB) _colourMasks[ib] |= bit;
        }

        return colour;
    }

    private void ClearColourMasks(int b0, int b1)
    {
        var order = _bodyOrder;
        for (int k = b0; k < b1; k++) _colourMasks[order[k]] = 0UL;
    }

    private void PlaceGroup(int at, int k, ref int row)
    {
        ref readonly var c = ref _contacts[k];
        ref var g = ref _groups[at];
        g.PairSlot = c.Slot;
        g.BodyA = c.BodyA;
        g.BodyB = c.BodyB;
        g.Count = c.Rows;
        g.Start = row;
        row += c.Rows;
    }

    /// <summary>
    /// One moderate island's pairs in colour order (pair order within a colour), so a body's pairs are spread
    /// through the pass rather than bunched; run by the thread that solves the island.
    /// </summary>
    private void OrderIslandPairs(int island, int g0, int g1)
    {
        ClearColourMasks(_islandBodyStart[island], _islandBodyStart[island + 1]);
        Span<int> starts = stackalloc int[MaxColours + 2];
        starts.Clear();
        for (int g = g0; g < g1; g++)
        {
            int colour = Colour(g);
            _groupColours[g] = colour;
            starts[colour + 1]++;
        }

        for (int c = 1; c < starts.Length; c++) starts[c] += starts[c - 1];
        int row = _islandRowStart[island];

        // Placed by colour, then rows numbered in the placed order.
        for (int g = g0; g < g1; g++) _placedPairs[g0 + starts[_groupColours[g]]++] = _pairOrder[g];
        for (int g = g0; g < g1; g++) PlaceGroup(g, _placedPairs[g], ref row);
    }

    /// <summary>The large islands' pairs coloured together, each colour's pairs then shared out across threads.</summary>
    private void ColourLarge()
    {
        Array.Clear(_colourFill);
        _colourCount = 0;
        _colourStart[MaxColours + 1] = 0;
        int g0 = _bigGroupStart, g1 = _groupCount;
        if (g1 == g0) return;
        ClearColourMasks(_bigBodyStart, _bodyOrderCount);
        for (int g = g0; g < g1; g++)
        {
            int colour = Colour(g);
            _groupColours[g] = colour;
            _colourFill[colour]++;
        }

        int start = 0;
        for (int c = 0; c <= MaxColours; c++)
        {
            _colourStart[c] = start;
            start += _colourFill[c];
            if (_colourFill[c] > 0) _colourCount = c + 1;
            _colourFill[c] = _colourStart[c];
        }

        _colourStart[MaxColours + 1] = start;
        int row = _islandRowStart[_smallIslands];
        for (int g = g0; g < g1; g++) _placedPairs[g0 + _colourFill[_groupColours[g]]++] = _pairOrder[g];
        for (int g = g0; g < g1; g++) PlaceGroup(g, _placedPairs[g], ref row);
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
