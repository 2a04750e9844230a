namespace Emberwake.Engine;

/// <summary>
/// The running components of one per-frame hook, kept in execution order with ties in the order they were
/// added: an add appends to its order's bucket and a removal leaves a hole, both O(1), so a pooled spawn or
/// release costs nothing like a walk of every object. Holes are squeezed out once they are a good share of
/// a bucket. Changes made while the list is being walked are applied when the walk ends.
/// </summary>
internal sealed class HookList
{
    private readonly List<HookBucket> _buckets = [];
    private readonly List<Component> _pendingAdds = [];
    private readonly int _kind;
    private int _walking;

    public HookList(int kind) => _kind = kind;

    public void Add(Component c)
    {
        ref var slot = ref c._hooks[_kind];
        if (slot.Bucket is not null || slot.Index == HookSlot.Pending)
        {
            return;
        }

        if (_walking > 0)
        {
            slot.Index = HookSlot.Pending;
            _pendingAdds.Add(c);
            return;
        }

        var bucket = BucketFor(c._typeInfo.Order);
        slot.Bucket = bucket;
        slot.Index = bucket.Append(c);
    }

    public void Remove(Component c)
    {
        ref var slot = ref c._hooks[_kind];
        if (slot.Index == HookSlot.Pending)
        {
            // Still waiting to join: applying the adds skips it.
            slot.Index = HookSlot.None;
            return;
        }

        if (slot.Bucket is null)
        {
            return;
        }

        slot.Bucket.RemoveAt(slot.Index);
        slot.Bucket = null;
        slot.Index = HookSlot.None;
    }

    /// <summary>
    /// A component of <paramref name="order"/> was added (its bucket is made ahead of its first member, with room
    /// for all of them: see <see cref="HookBucket.AddMember"/>; not while a walk holds the buckets still), or
    /// destroyed for good (its bucket need not keep room for it).
    /// </summary>
    public void CountMember(int order, bool added)
    {
        if (added)
        {
            if (_walking == 0)
            {
                BucketFor(order).AddMember();
            }

            return;
        }

        foreach (var bucket in _buckets)
        {
            if (bucket.Order == order)
            {
                bucket.RemoveMember();
                return;
            }
        }
    }

    /// <summary>Empties the list; the caller adds everything again in the order it wants.</summary>
    public void Clear()
    {
        foreach (var b in _buckets)
        {
            for (var i = 0; i < b.Count; i++)
            {
                if (b.Items[i] is { } c)
                {
                    ref var slot = ref c._hooks[_kind];
                    slot.Bucket = null;
                    slot.Index = HookSlot.None;
                }
            }

            b.Reset();
        }

        foreach (var c in _pendingAdds)
        {
            c._hooks[_kind].Index = HookSlot.None;
        }

        _pendingAdds.Clear();
    }

    /// <summary>Starts a walk: until <see cref="EndWalk"/>, adds wait and nothing moves.</summary>
    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0)
        {
            return;
        }

        for (var i = 0; i < _pendingAdds.Count; i++)
        {
            var c = _pendingAdds[i];
            ref var slot = ref c._hooks[_kind];
            if (slot.Index != HookSlot.Pending)
            {
                continue;
            }

            slot.Index = HookSlot.None;
            if (c._live && !c._destroyed)
            {
                Add(c);
            }
        }

        _pendingAdds.Clear();
        foreach (var b in _buckets)
        {
            if (b.WantsCompaction)
            {
                b.Compact();
            }
        }
    }

    public int BucketCount => _buckets.Count;

    public HookBucket BucketAt(int index) => _buckets[index];

    private HookBucket BucketFor(int order)
    {
        var i = 0;
        for (; i < _buckets.Count; i++)
        {
            if (_buckets[i].Order == order)
            {
                return _buckets[i];
            }

            if (_buckets[i].Order > order)
            {
                break;
            }
        }

        var bucket = new HookBucket(order, _kind);
        _buckets.Insert(i, bucket);
        return bucket;
    }
}
