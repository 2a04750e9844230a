namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Pairs keyed by their two proxy ids. Pairs that involve an awake body are "active" and checked every
/// step; pairs whose two sides are asleep or static rest "dormant" and cost nothing until a side wakes.
/// </summary>
internal sealed class PairCache
{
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
        a.Pairs.Add(s);
        b.Pairs.Add(s);
        slot.ActiveIndex = Active.Count;
        Active.Add(s);
        return s;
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
