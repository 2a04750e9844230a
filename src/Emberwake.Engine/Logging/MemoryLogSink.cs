using System.Collections;

namespace Emberwake.Engine.Logging;

/// <summary>
/// Keeps recent messages in memory so tests and the dev overlay can read what was logged. Past
/// <see cref="Capacity"/> the oldest half is dropped, so a long session does not grow without bound.
/// </summary>
/// <remarks>
/// Entries live in fixed blocks kept under the large-object size and reused once their entries are
/// dropped: one growing list doubled into a single large array in the middle of play (0.8 MB copied in
/// one frame when a session passed 16,384 lines).
/// </remarks>
public sealed class MemoryLogSink : ILogSink
{
    private const int BlockSize = 1024;

    private readonly List<LogEntry[]> _blocks = [];
    private readonly Stack<LogEntry[]> _spareBlocks = new();
    private readonly EntryList _view;

    // The oldest entry's place in the first block, and how many entries there are.
    private int _start;
    private int _count;

    public MemoryLogSink() => _view = new EntryList(this);

    public int Capacity { get; set; } = 20_000;

    /// <summary>The entries, oldest first: a live view, not a copy.</summary>
    public IReadOnlyList<LogEntry> Entries => _view;

    public void Write(in LogEntry entry)
    {
        if (_count >= Capacity)
        {
            Drop(Math.Max(1, _count / 2));
        }

        var end = _start + _count;
        if (end / BlockSize == _blocks.Count)
        {
            _blocks.Add(_spareBlocks.Count > 0 ? _spareBlocks.Pop() : new LogEntry[BlockSize]);
        }

        _blocks[end / BlockSize][end % BlockSize] = entry;
        _count++;
    }

    public void Clear() => Drop(_count);

    public bool Contains(LogLevel level, string message)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var entry = ref At(i);
            if (entry.Level == level && entry.Message == message)
            {
                return true;
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            if (At(i).Level == level)
            {
                n++;
            }
        }

        return n;
    }

    private ref LogEntry At(int index)
    {
        var slot = _start + index;
        return ref _blocks[slot / BlockSize][slot % BlockSize];
    }

    /// <summary>Forgets the oldest <paramref name="n"/> entries (their messages too) and keeps emptied blocks for reuse.</summary>
    private void Drop(int n)
    {
        n = Math.Min(n, _count);
        for (var i = 0; i < n; i++)
        {
            At(i) = default;
        }

        _start += n;
        _count -= n;
        while (_blocks.Count > 0 && (_start >= BlockSize || _count == 0))
        {
            _spareBlocks.Push(_blocks[0]);
            _blocks.RemoveAt(0);
            _start = _count == 0 ? 0 : _start - BlockSize;
        }

        if (_count == 0)
        {
            _start = 0;
        }
    }

    private sealed class EntryList(MemoryLogSink sink) : IReadOnlyList<LogEntry>
    {
        public int Count => sink._count;

        public LogEntry this[int index] =>
            (uint)index < (uint)sink._count ? sink.At(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<LogEntry> GetEnumerator()
        {
            for (var i = 0; i < sink._count; i++)
            {
                yield return sink.At(i);
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
