using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A uniform grid hashed into a fixed bucket table. Objects spanning too many cells go to an
/// oversized list that every query visits. Buckets mix cells, so callers filter by bounds.
/// </summary>
internal sealed class HashGrid
{
    public const int MaxCellsPerObject = 64;

    /// <summary>A cell's member, with a copy of its bounds so rejecting it reads nothing else.</summary>
    public struct Entry
    {
        public int Proxy;
        public int Next;
        public Aabb Bounds;
    }

    private readonly int[] _buckets;
    private readonly int _mask;
    private Entry[] _entries = new Entry[1024];
    private int _entryCount;
    private int _live;
    private int _free = -1;
    private readonly List<int> _oversized = new(16);

    public HashGrid(float cellSize, int bucketCountPow2)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        _buckets = new int[bucketCountPow2];
        _mask = bucketCountPow2 - 1;
        Array.Fill(_buckets, -1);
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    public Entry[] Entries => _entries;

    public List<int> Oversized => _oversized;

    public bool IsEmpty => _live == 0;

    public int Cell(float v) => (int)MathF.Floor(v * InverseCellSize);

    public int Bucket(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & _mask;

    public int Head(int x, int y, int z) => _buckets[Bucket(x, y, z)];

    /// <summary>Room for <paramref name="entries"/> cell entries and <paramref name="oversized"/> members too large for cells.</summary>
    public void Reserve(int entries, int oversized)
    {
        if (_entries.Length < entries) Array.Resize(ref _entries, entries);
        _oversized.EnsureCapacity(oversized);
    }

    public void Clear()
    {
        Array.Fill(_buckets, -1);
        _entryCount = 0;
        _live = 0;
        _free = -1;
        _oversized.Clear();
    }

    /// <summary>Inserts the proxy and returns the cell range it occupies (or marks it oversized).</summary>
    public GridRange Insert(int proxy, in Aabb box) => Insert(proxy, box, RangeOf(box));

    /// <summary>Inserts the proxy into the given cells (which may reach past its bounds), keeping its true bounds.</summary>
    public GridRange Insert(int proxy, in Aabb box, in GridRange range)
    {
        if (range.Oversized)
        {
            _oversized.Add(proxy);
            return range;
        }

        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    int b = Bucket(x, y, z);
                    int e = Allocate();
                    _live++;
                    _entries[e].Proxy = proxy;
                    _entries[e].Bounds = box;
                    _entries[e].Next = _buckets[b];
                    _buckets[b] = e;
                }

        return range;
    }

    /// <summary>
    /// Inserts the proxy so every chain (and the oversized list) stays ordered by proxy, highest first in a
    /// chain, lowest first in the list: the order a refill in rising proxy order leaves. Its entries are
    /// appended side by side, so <see cref="UpdateBoundsAt"/> can find them again without walking chains;
    /// returns the first (or -1 when oversized).
    /// </summary>
    public int AppendOrdered(int proxy, in Aabb box, in GridRange range)
    {
        if (range.Oversized)
        {
            int at = _oversized.BinarySearch(proxy);
            _oversized.Insert(at < 0 ? ~at : at, proxy);
            return -1;
        }

        int first = _entryCount;
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    int b = Bucket(x, y, z);
                    int prev = -1;
                    int next = _buckets[b];
                    while (next >= 0 && _entries[next].Proxy > proxy)
                    {
                        prev = next;
                        next = _entries[next].Next;
                    }

                    if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
                    int e = _entryCount++;
                    _live++;
                    _entries[e].Proxy = proxy;
                    _entries[e].Bounds = box;
                    _entries[e].Next = next;
                    if (prev < 0) _buckets[b] = e;
                    else _entries[prev].Next = e;
                }

        return first;
    }

    /// <summary>New bounds for the entries <see cref="AppendOrdered"/> made, still in the same cells.</summary>
    public void UpdateBoundsAt(int first, in GridRange range, in Aabb box)
    {
        int count = (range.X1 - range.X0 + 1) * (range.Y1 - range.Y0 + 1) * (range.Z1 - range.Z0 + 1);
        for (int e = first; e < first + count; e++) _entries[e].Bounds = box;
    }

    /// <summary>Entries given up by removals and not reused: worth a refill once they outnumber the live ones.</summary>
    public int Unused => _entryCount - _live;

    public int Live => _live;

    /// <summary>Entries that can still be appended before the array must grow.</summary>
    public int Room => _entries.Length - _entryCount;

    public void Remove(int proxy, in GridRange range)
    {
        if (range.Oversized)
        {
            _oversized.Remove(proxy);
            return;
        }

        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    int b = Bucket(x, y, z);
                    int prev = -1;
                    for (int e = _buckets[b]; e >= 0; prev = e, e = _entries[e].Next)
                    {
                        if (_entries[e].Proxy != proxy) continue;
                        if (prev < 0) _buckets[b] = _entries[e].Next;
                        else _entries[prev].Next = _entries[e].Next;
                        _entries[e].Next = _free;
                        _free = e;
                        _live--;
                        break;
                    }
                }
    }

    /// <summary>New bounds for a member that still covers the same cells.</summary>
    public void UpdateBounds(int proxy, in GridRange range, in Aabb box)
    {
        if (range.Oversized) return;
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    for (int e = _buckets[Bucket(x, y, z)]; e >= 0; e = _entries[e].Next)
                    {
                        if (_entries[e].Proxy == proxy) _entries[e].Bounds = box;
                    }
                }
    }

    public GridRange RangeOf(in Aabb box)
    {
        var r = new GridRange
        {
            X0 = Cell(box.Min.X),
            Y0 = Cell(box.Min.Y),
            Z0 = Cell(box.Min.Z),
            X1 = Cell(box.Max.X),
            Y1 = Cell(box.Max.Y),
            Z1 = Cell(box.Max.Z),
        };
        long cells = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
        r.Oversized = cells > MaxCellsPerObject || cells <= 0;
        return r;
    }

    private int Allocate()
    {
        if (_free >= 0)
        {
            int e = _free;
            _free = _entries[e].Next;
            return e;
        }

        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        return _entryCount++;
    }
}
