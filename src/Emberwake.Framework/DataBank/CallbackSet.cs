namespace Emberwake.Framework.DataBank;

/// <summary>
/// An ordered set of callbacks kept as an immutable snapshot: registering or removing swaps in a new
/// array, so a notification walks the array it started with. That is the "copy of the set" a
/// notification needs, without copying on every notification.
/// </summary>
internal sealed class CallbackSet<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _items = [];

    /// <summary>The callbacks at this moment; never modified in place.</summary>
    public TDelegate[] Snapshot => _items;

    public void Add(TDelegate callback)
    {
        var items = _items;
        if (IndexOf(items, callback) >= 0)
        {
            return;
        }

        var grown = new TDelegate[items.Length + 1];
        Array.Copy(items, grown, items.Length);
        grown[items.Length] = callback;
        _items = grown;
    }

    public void Remove(TDelegate callback)
    {
        var items = _items;
        var index = IndexOf(items, callback);
        if (index < 0)
        {
            return;
        }

        if (items.Length == 1)
        {
            _items = [];
            return;
        }

        var shrunk = new TDelegate[items.Length - 1];
        Array.Copy(items, 0, shrunk, 0, index);
        Array.Copy(items, index + 1, shrunk, index, items.Length - index - 1);
        _items = shrunk;
    }

    // Delegate equality is "same target and same method", which is what makes a callback the same one.
    private static int IndexOf(TDelegate[] items, TDelegate callback)
    {
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Equals(callback))
            {
                return i;
            }
        }

        return -1;
    }
}
