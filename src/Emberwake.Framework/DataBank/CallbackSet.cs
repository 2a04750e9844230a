namespace Emberwake.Framework.DataBank;

/// <summary>
/// An ordered set of callbacks. A notification walks the set as it was when the notification began:
/// while one walks, registering or removing swaps in a changed copy and the walk keeps the array it started
/// with; otherwise the set changes in place, so screens that subscribe and unsubscribe as they come and go
/// allocate nothing once the array has room.
/// </summary>
internal sealed class CallbackSet<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate?[] _items = [];
    private int _count;
    private int _walking;

    public int Count => _count;

    /// <summary>
    /// The callbacks at this moment, the first <paramref name="count"/> of the array; unchanged until the
    /// matching <see cref="EndWalk"/>, which must follow (in a finally).
    /// </summary>
    public TDelegate?[] BeginWalk(out int count)
    {
        _walking++;
        count = _count;
        return _items;
    }

    public void EndWalk() => _walking--;

    public void Add(TDelegate callback)
    {
        if (IndexOf(callback) >= 0)
        {
            return;
        }

        if (_walking > 0 || _count == _items.Length)
        {
            Replace(Math.Max(4, _count == _items.Length ? _items.Length * 2 : _items.Length));
        }

        _items[_count++] = callback;
    }

    public void Remove(TDelegate callback)
    {
        var index = IndexOf(callback);
        if (index < 0)
        {
            return;
        }

        if (_walking > 0)
        {
            Replace(_items.Length);
        }

        Array.Copy(_items, index + 1, _items, index, _count - index - 1);
        _items[--_count] = null;
    }

    // A copy for the set to change while walkers keep the old array.
    private void Replace(int size)
    {
        var copy = new TDelegate?[size];
        Array.Copy(_items, copy, _count);
        _items = copy;
    }

    // Delegate equality is "same target and same method", which is what makes a callback the same one.
    private int IndexOf(TDelegate callback)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_items[i]!.Equals(callback))
            {
                return i;
            }
        }

        return -1;
    }
}
