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
