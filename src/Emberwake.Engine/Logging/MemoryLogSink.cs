namespace Emberwake.Engine.Logging;

/// <summary>Keeps every message in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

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
