namespace Emberwake.Engine.Rendering;

/// <summary>
/// A few values keyed by property id, in parallel arrays scanned linearly: materials hold a handful of
/// properties, so this beats a dictionary and reading or overwriting an existing entry allocates nothing.
/// </summary>
internal sealed class PropertyTable<T>
    where T : struct
{
    private int[] _ids;
    private T[] _values;

    public PropertyTable(int capacity = 4)
    {
        _ids = new int[capacity];
        _values = new T[capacity];
    }

    public int Count { get; private set; }

    public int IdAt(int index) => _ids[index];

    public T ValueAt(int index) => _values[index];

    public bool TryGet(int id, out T value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? _values[i] : default;
        return i >= 0;
    }

    public void Set(int id, T value)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }

        if (Count == _ids.Length)
        {
            int capacity = Math.Max(4, Count * 2);
            Array.Resize(ref _ids, capacity);
            Array.Resize(ref _values, capacity);
        }

        _ids[Count] = id;
        _values[Count] = value;
        Count++;
    }

    public void CopyFrom(PropertyTable<T> other)
    {
        if (_ids.Length < other.Count)
        {
            _ids = new int[other.Count];
            _values = new T[other.Count];
        }

        Array.Copy(other._ids, _ids, other.Count);
        Array.Copy(other._values, _values, other.Count);
        Count = other.Count;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }
}
