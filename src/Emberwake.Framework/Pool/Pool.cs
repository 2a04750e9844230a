using Emberwake.Engine;

namespace Emberwake.Framework.Pool;

/// <summary>
/// Objects handed out (<see cref="Spawned"/>) and objects waiting for reuse (<see cref="Released"/>);
/// an object is in at most one of the two. Reuse always comes before making a new object.
/// </summary>
public sealed class Pool<T> where T : Component, IPoolable
{
    private readonly HashSet<T> _spawned = [];
    private readonly HashSet<T> _released = [];
    // Released objects leave in the order they came back, so reuse is predictable.
    private readonly Queue<T> _releasedOrder = new();
    private readonly Func<Pool<T>, T?> _factory;
    private readonly int _preload;
    private readonly int _capacity;

    /// <param name="factory">Makes a new object for the given pool; may give nothing on failure.</param>
    /// <param name="preload">Objects made up front (at most <paramref name="capacity"/> when bounded).</param>
    /// <param name="capacity">Most objects handed out at once; 0 for no bound.</param>
    public Pool(Func<Pool<T>, T?> factory, int preload, int capacity)
    {
        _factory = factory;
        _preload = Math.Max(0, preload);
        _capacity = Math.Max(0, capacity);
        Reserve(_preload);
    }

    public int Preload => _preload;

    /// <summary>The bound on handed-out objects; <see cref="int.MaxValue"/> when unbounded.</summary>
    public int Capacity => _capacity == 0 ? int.MaxValue : _capacity;

    public int SpawnedCount => _spawned.Count;

    public int ReleasedCount => _released.Count;

    public int TotalCount => _spawned.Count + _released.Count;

    public IReadOnlySet<T> Spawned => _spawned;

    public IReadOnlySet<T> Released => _released;

    /// <summary>
    /// Makes released objects until the pool holds <paramref name="count"/> (at most its capacity when bounded),
    /// with room to hand all of them out, so a burst of that many allocates nothing. Each new object is
    /// added to <paramref name="made"/>; returns how many were made.
    /// </summary>
    public int Reserve(int count, List<T>? made = null)
    {
        int target = _capacity == 0 ? count : Math.Min(count, _capacity);
        int n = 0;
        while (TotalCount < target)
        {
            T? obj = _factory(this);
            if (obj is null)
            {
                break;
            }

            _released.Add(obj);
            _releasedOrder.Enqueue(obj);
            obj.OnReleased();
            made?.Add(obj);
            n++;
        }

        int total = TotalCount;
        _spawned.EnsureCapacity(total);
        _released.EnsureCapacity(total);
        _releasedOrder.EnsureCapacity(total);
        return n;
    }

    /// <summary>A released object, else a new one while below capacity, else nothing.</summary>
    public T? Spawn()
    {
        while (_releasedOrder.TryDequeue(out T? reused))
        {
            _released.Remove(reused);
            // A released object can die with its scene while the pool lives on; it cannot be reused.
            if (reused.IsAlive)
            {
                return HandOut(reused);
            }
        }

        if (_capacity != 0 && _spawned.Count >= _capacity)
        {
            // Handed-out objects that were destroyed would otherwise hold their slots for ever.
            _spawned.RemoveWhere(static obj => !obj.IsAlive);
            if (_spawned.Count >= _capacity)
            {
                return null;
            }
        }

        T? made = _factory(this);
        return made is null ? null : HandOut(made);
    }

    /// <summary>Takes the object back and raises its release reaction, even if it already was released.</summary>
    public void Release(T obj)
    {
        _spawned.Remove(obj);
        if (_released.Add(obj))
        {
            _releasedOrder.Enqueue(obj);
        }

        obj.OnReleased();
    }

    private T HandOut(T obj)
    {
        _spawned.Add(obj);
        obj.OnSpawned();
        return obj;
    }
}
