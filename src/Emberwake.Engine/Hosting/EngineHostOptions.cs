namespace Emberwake.Engine;

/// <summary>How to set up an engine. The defaults suit tests: no files, no console, a fixed seed.</summary>
public sealed class EngineHostOptions
{
    /// <summary>Folder of the persistent store; null keeps the store in memory.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    public bool ConsoleLog { get; init; }

    /// <summary>A log file to append to, if any.</summary>
    public string? LogFile { get; init; }

    public IInputSource? InputSource { get; init; }
}
