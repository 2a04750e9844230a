namespace Emberwake.Engine.Logging;

/// <summary>Information to standard output; warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        var prefix = Prefix(entry.Level);
        var length = prefix.Length + 3 + entry.Message.Length;
        if (length > StackLine)
        {
            writer.WriteLine($"[{prefix}] {entry.Message}");
            return;
        }

        // One write per line (other threads may log too), built on the stack rather than as a new string.
        Span<char> line = stackalloc char[length];
        line[0] = '[';
        prefix.CopyTo(line[1..]);
        line[prefix.Length + 1] = ']';
        line[prefix.Length + 2] = ' ';
        entry.Message.CopyTo(line[(prefix.Length + 3)..]);
        writer.WriteLine(line);
    }

    private const int StackLine = 512;

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
