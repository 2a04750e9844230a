/*
 * Receives entries by read-only reference, already formatted by the logger.
 */
namespace Emberwake.Engine.Logging;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
