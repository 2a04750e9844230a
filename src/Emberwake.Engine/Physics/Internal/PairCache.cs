using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Pairs keyed by their two proxy ids. Pairs that involve an awake body are "active" and checked every
/// step; pairs whose two sides are asleep or static rest "dormant" and cost nothing until a side wakes.
/// </summary>
internal sealed class PairCache
{
    /// <summary>The list of a collider outside any world: empty, never written.</summary>
    public static readonly List<int> NoPairs = new(0);

    /// <summary>Room a collider's list starts with: a box in a tumbling heap.</summary>
    private const int ListRoom = 16;
    private const int ListSizes = 24;

    // Lists given back by colliders that left, by room (16, 32, 64, ...): a new collider takes one, and a
    // collider whose list is full swaps it for a larger one, so a level played again (or fragments made after
    // others expired) reuses the room the last ones grew instead of growing lists again.
    private readonly Stack<List<int>>[] _spareLists = new Stack<List<int>>[ListSizes];

    private readonly Dictionary<ulong, int> _map = new(1024);
    private readonly Stack<int> _free = new(256);
    private PairSlot[] _slots = new PairSlot[1024];
    private int _highWater;

    public List<int> Active { get; } = new(1024);

    public PairSlot[] Slots => _slots;

    public int HighWater => _highWater;

    public int Count => _map.Count;

    public static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public int Find(int a, int b) => _map.TryGetValue(Key(a, b), out int s) ? s : -1;

    /// <summary>
    /// As <see cref="Find(int, int)"/>, but first through the shorter of the two colliders' own pair lists
    /// (a box in a pile has a handful), which beats hashing; the map still answers when they do not.
    /// </summary>
    public int Find(ColliderProxy a, ColliderProxy b)
    {
        var list = a.Pairs.Count <= b.Pairs.Count ? a.Pairs : b.Pairs;
        int ia = a.Id, ib = b.Id;
        var slots = _slots;
        for (int k = 0; k < list.Count; k++)
        {
            int s = list[k];
            ref readonly var slot = ref slots[s];
            if (!slot.Used) continue;
            if ((slot.A == a && slot.B == b && slot.IdA == ia && slot.IdB == ib) || (slot.A == b && slot.B == a && slot.IdA == ib && slot.IdB == ia)) return s;
        }

        return Find(ia, ib);
    }

    public int Create(ColliderProxy a, ColliderProxy b, bool trigger)
    {
        int s;
        if (_free.Count > 0)
        {
            s = _free.Pop();
        }
        else
        {
            if (_highWater == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            s = _highWater++;
        }

        ref var slot = ref _slots[s];
        slot = default;
        slot.Used = true;
        slot.A = a;
        slot.B = b;
        slot.IdA = a.Id;
        slot.IdB = b.Id;
        slot.IsTrigger = trigger;
        _map[Key(a.Id, b.Id)] = s;
        AddTo(a, s);
        AddTo(b, s);
        slot.ActiveIndex = Active.Count;
        Active.Add(s);
        return s;
    }

    /// <summary>Room for <paramref name="pairs"/> touching pairs and <paramref name="colliders"/> colliders' lists, made now rather than mid-play.</summary>
    public void Reserve(int pairs, int colliders)
    {
        if (_slots.Length < pairs) Array.Resize(ref _slots, (int)BitOperations.RoundUpToPowerOf2((uint)pairs));
        _map.EnsureCapacity(pairs);
        Active.EnsureCapacity(pairs);
        _free.EnsureCapacity(pairs);
        var spares = Spares(ListRoom);
        // Room as well for the lists of every collider there is now, should they all leave.
        spares.EnsureCapacity(colliders * 2 + 64);
        while (spares.Count < colliders) spares.Push(new List<int>(ListRoom));

        // A few larger lists at each size up to the pairs one collider may have (the ground under a heap).
        int top = Math.Min(pairs, MaxLadder);
        for (int room = ListRoom * 2; room <= top; room *= 2)
        {
            var ladder = Spares(room);
            while (ladder.Count < LadderSpares) ladder.Push(new List<int>(room));
        }
    }

    private const int MaxLadder = 4096;
    private const int LadderSpares = 2;

    /// <summary>
    /// Lends a collider joining the world a list for its pairs: one of the smallest, as most colliders touch a
    /// few; the larger spares wait for the few whose lists fill (the new ground under a heap).
    /// </summary>
    public void LendList(ColliderProxy p)
    {
        if (p.Pairs != NoPairs) return;
        var spares = _spareLists[0];
        p.Pairs = spares is { Count: > 0 } ? spares.Pop() : new List<int>(ListRoom);
    }

    /// <summary>Takes back the list of a collider that left, once its pairs are gone.</summary>
    public void TakeBackList(ColliderProxy p)
    {
        var list = p.Pairs;
        if (list == NoPairs || list.Count > 0) return;
        p.Pairs = NoPairs;
        Spares(list.Capacity).Push(list);
    }

    private Stack<List<int>> Spares(int capacity)
    {
        int k = Math.Clamp(BitOperations.Log2((uint)Math.Max(capacity, ListRoom)) - BitOperations.Log2(ListRoom), 0, ListSizes - 1);
        return _spareLists[k] ??= new Stack<List<int>>(64);
    }

    private void AddTo(ColliderProxy p, int s)
    {
        if (p.Pairs == NoPairs) LendList(p);
        var list = p.Pairs;
        if (list.Count == list.Capacity) p.Pairs = list = Larger(list);
        list.Add(s);
    }

    /// <summary>A spare list larger than the full one, holding its pairs; or the full one to grow if none is spare.</summary>
    private List<int> Larger(List<int> full)
    {
        int from = Math.Clamp(BitOperations.Log2((uint)Math.Max(full.Capacity, ListRoom)) - BitOperations.Log2(ListRoom) + 1, 0, ListSizes);
        for (int k = from; k < ListSizes; k++)
        {
            var spares = _spareLists[k];
            if (spares is not { Count: > 0 }) continue;
            var larger = spares.Pop();
            larger.AddRange(full);
            full.Clear();
            Spares(full.Capacity).Push(full);
            return larger;
        }

        return full;
    }

    public void Remove(int s)
    {
        ref var slot = ref _slots[s];
        if (!slot.Used) return;
        _map.Remove(Key(slot.IdA, slot.IdB));
        slot.A?.Pairs.Remove(s);
        slot.B?.Pairs.Remove(s);
        if (!slot.Dormant) RemoveFromActive(s);
        slot = default;
        _free.Push(s);
    }

    public void MakeDormant(int s)
    {
        ref var slot = ref _slots[s];
        if (slot.Dormant) return;
        RemoveFromActive(s);
        slot.Dormant = true;
    }

    public void Reactivate(int s)
    {
        ref var slot = ref _slots[s];
        if (!slot.Dormant) return;
        slot.Dormant = false;
        slot.ActiveIndex = Active.Count;
        Active.Add(s);
    }

    private void RemoveFromActive(int s)
    {
        int i = _slots[s].ActiveIndex;
        int last = Active[^1];
        Active[i] = last;
        _slots[last].ActiveIndex = i;
        Active.RemoveAt(Active.Count - 1);
    }
}
