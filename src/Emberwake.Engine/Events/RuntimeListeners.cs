namespace Emberwake.Engine;

/// <summary>
/// The run-time listeners of a bindable event. Changed in place unless a call is walking them; then the change
/// goes to a copy and the walk keeps the list it began with, so a listener added during a call runs from the next
/// call on and one removed still gets its turn. A snapshot made at the first call after a change allocated
/// mid-game.
/// </summary>
internal sealed class RuntimeListeners<TDelegate>
    where TDelegate : Delegate
{
    private List<TDelegate> _list = [];
    private int _walkers;

    public int Count => _list.Count;

    public void Add(TDelegate listener) => Writable().Add(listener);

    public void Remove(TDelegate listener)
    {
        if (_list.Contains(listener))
        {
            Writable().Remove(listener);
        }
    }

    public void Clear()
    {
        if (_list.Count > 0)
        {
            Writable().Clear();
        }
    }

    public void Reserve(int count) => _list.EnsureCapacity(_list.Count + Math.Max(0, count));

    /// <summary>Calls each listener through <paramref name="call"/> (a static lambda, so nothing is allocated); one that fails is logged.</summary>
    public void Invoke<TArg>(TArg argument, Action<TDelegate, TArg> call)
    {
        var list = _list;
        var count = list.Count;
        if (count == 0)
        {
            return;
        }

        _walkers++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    call(list[i], argument);
                }
                catch (Exception e)
                {
                    Log.Error("A listener failed: {0}", e);
                }
            }
        }
        finally
        {
            if (ReferenceEquals(list, _list))
            {
                _walkers--;
            }
        }
    }

    private List<TDelegate> Writable()
    {
        if (_walkers > 0)
        {
            _list = new List<TDelegate>(_list);
            _walkers = 0;
        }

        return _list;
    }
}
