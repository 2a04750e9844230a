/*
 * Opens its file once in append mode and keeps it open until Dispose; each entry becomes a line
 * with the frame right-aligned to six columns and the console sink's level prefix.
 */
namespace Emberwake.Engine.Logging;

/// <summary>Appends messages to a log file, flushed after each line so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // FileShare.Read lets other programs read the log while it grows.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(in LogEntry entry) =>
        _writer.WriteLine($"{entry.Frame,6} [{ConsoleLogSink.Prefix(entry.Level)}] {entry.Message}");

    public void Dispose() => _writer.Dispose();
}
