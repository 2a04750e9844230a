namespace Emberwake.Engine.Rendering;

/// <summary>
/// An unordered set backed by an array: adding and removing are constant time (removal swaps the last
/// item in) and walking it allocates nothing.
/// </summary>
public sealed class RegistryList<T>
    where T : class
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    /// <summary>Changes whenever an item joins or leaves.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<T> Items => new(_items, 0, Count);

    public T this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Room for <paramref name="items"/> members at once, so joining allocates nothing.</summary>
    public void Reserve(int items)
    {
        if (items > _items.Length)
        {
            Array.Resize(ref _items, items);
        }
    }

    internal void Add(T item)
    {
        var member = (IRegistryMember)item;
        // The index alone can lie: a clone copies its original's field, so check the slot too.
        if (Contains(item))
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        member.RegistryIndex = Count;
        _items[Count++] = item;
        Version++;
    }

    internal void Remove(T item)
    {
        if (!Contains(item))
        {
            return;
        }

        var member = (IRegistryMember)item;
        int index = member.RegistryIndex;
        var last = _items[--Count];
        _items[index] = last;
        ((IRegistryMember)last).RegistryIndex = index;
        _items[Count] = null!;
        member.RegistryIndex = -1;
        Version++;
    }

    internal bool Contains(T item)
    {
        int index = ((IRegistryMember)item).RegistryIndex;
        return (uint)index < (uint)Count && ReferenceEquals(_items[index], item);
    }
}
