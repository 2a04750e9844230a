namespace Emberwake.Engine.Logging;

/// <summary>
/// Keeps recent messages in memory so tests and the dev overlay can read what was logged. Past
/// <see cref="Capacity"/> the oldest half is dropped, so a long session does not grow without bound.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public int Capacity { get; set; } = 20_000;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry)
    {
        if (_entries.Count >= Capacity)
        {
            _entries.RemoveRange(0, Math.Max(1, _entries.Count / 2));
        }

        _entries.Add(entry);
    }

    public void Clear() => _entries.Clear();

    public bool Contains(LogLevel level, string message)
    {
        foreach (var entry in _entries)
        {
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
        foreach (var entry in _entries)
        {
            if (entry.Level == level)
            {
                n++;
            }
        }

        return n;
    }
}
