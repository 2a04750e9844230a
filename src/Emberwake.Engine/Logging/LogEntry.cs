namespace Emberwake.Engine.Logging;

/// <summary>One formatted message, with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
