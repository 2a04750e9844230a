namespace Emberwake.Engine;

/// <summary>The components of one execution order in one hook list, with holes where some left.</summary>
internal sealed class HookBucket
{
    private readonly int _kind;

    public HookBucket(int order, int kind)
    {
        Order = order;
        _kind = kind;
    }

    public int Order { get; }

    public Component?[] Items { get; private set; } = new Component?[16];

    /// <summary>Slots in use, holes included.</summary>
    public int Count { get; private set; }

    public int Holes { get; private set; }

    public bool WantsCompaction => Holes > 32 && Holes * 2 > Count;

    /// <summary>Components of this order that exist, running or not: the most that may join at once.</summary>
    public int Members { get; private set; }

    /// <summary>
    /// One more component of this order exists. The bucket keeps room for twice its members: however the holes
    /// fall, a full bucket is then at least half holes and closes up instead of growing in the middle of play.
    /// </summary>
    public void AddMember()
    {
        Members++;
        if (Members * 2 > Items.Length)
        {
            var grown = new Component?[Math.Max(Members * 2, Items.Length * 2)];
            Array.Copy(Items, grown, Count);
            Items = grown;
        }
    }

    /// <summary>A component of this order is gone for good.</summary>
    public void RemoveMember() => Members = Math.Max(0, Members - 1);

    public int Append(Component c)
    {
        if (Count == Items.Length)
        {
            if (Holes * 4 > Count)
            {
                // Room is there, only scattered: close up rather than grow.
                Compact();
            }

            if (Count == Items.Length)
            {
                var grown = new Component?[Items.Length * 2];
                Array.Copy(Items, grown, Count);
                Items = grown;
            }
        }

        Items[Count] = c;
        return Count++;
    }

    public void RemoveAt(int index)
    {
        Items[index] = null;
        Holes++;
        if (index == Count - 1)
        {
            // Trim holes at the end, so a spawn and release at the tail leave nothing behind.
            while (Count > 0 && Items[Count - 1] is null)
            {
                Count--;
                Holes--;
            }
        }
    }

    public void Reset()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
        Holes = 0;
    }

    /// <summary>Closes the holes, keeping order; each moved component learns its new index.</summary>
    public void Compact()
    {
        var items = Items;
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var c = items[read];
            if (c is null)
            {
                continue;
            }

            if (write != read)
            {
                items[write] = c;
                c._hooks[_kind].Index = write;
            }

            write++;
        }

        Array.Clear(items, write, Count - write);
        Count = write;
        Holes = 0;
    }
}
