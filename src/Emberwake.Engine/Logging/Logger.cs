using System.Globalization;

namespace Emberwake.Engine.Logging;

/// <summary>Formats messages with positional placeholders ({0}, {1}) and hands them to its sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = [];

    public Logger(bool withConsole = true)
    {
        Memory = new MemoryLogSink();
        _sinks.Add(Memory);
        if (withConsole)
        {
            _sinks.Add(Console);
        }

        // The shared empty argument list of a call without arguments is made on its first use in the process:
        // with the first logger, not at the first such line mid-game.
        GC.KeepAlive(Array.Empty<object?>());
    }

    /// <summary>Everything logged, for tests and the dev overlay.</summary>
    public MemoryLogSink Memory { get; }

    public ConsoleLogSink Console { get; } = new();

    /// <summary>Frame stamped on entries; the host keeps it current.</summary>
    public int Frame { get; set; }

    /// <summary>When false, <see cref="LogLevel.Debug"/> messages are dropped.</summary>
    public bool DebugEnabled { get; set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string format, object?[]? args)
    {
        if (level == LogLevel.Debug && !DebugEnabled)
        {
            return;
        }

        var entry = new LogEntry(level, Format(format, args), Frame);
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }
    }

    /// <summary>Invariant formatting; a malformed format is logged as written rather than thrown.</summary>
    public static string Format(string format, object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return format;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args) + "]";
        }
    }
}
