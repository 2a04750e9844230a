/*
 * Forwards static calls to the current host's logger, looked up again on each call, so a change of
 * host takes effect with the next message.
 */
using Emberwake.Engine.Logging;

namespace Emberwake.Engine;

/// <summary>Logging facade over the current engine's logger.</summary>
public static class Log
{
    /// <summary>
    /// Serves while there is no current host or it has no logger; what it records stays in its own
    /// memory sink.
    /// </summary>
    private static readonly Logger s_fallback = new();

    public static Logger Current => EngineHost.Current?.Logger ?? s_fallback;

    public static void Info(string format, params object?[] args) => Current.Write(LogLevel.Info, format, args);

    public static void Warning(string format, params object?[] args) => Current.Write(LogLevel.Warning, format, args);

    public static void Error(string format, params object?[] args) => Current.Write(LogLevel.Error, format, args);

    /// <summary>Printed only in development builds.</summary>
    public static void Debug(string format, params object?[] args)
    {
        if (EngineHost.IsDevelopmentBuild)
        {
            Current.Write(LogLevel.Info, format, args);
        }
    }
}
