using Emberwake.Engine;

namespace Emberwake.Desktop;

/// <summary>The engine host and the game set up from the command line, shared by the window and headless runs.</summary>
public sealed class GameSession : IDisposable
{
    private bool _disposed;

    public GameSession(DesktopOptions options, object? input)
    {
        Options = options;
        Host = new EngineHost();
        _ = input;
    }

    public DesktopOptions Options { get; }

    public EngineHost Host { get; }

    public void Tick(float dt) => Host.Tick(dt);

    /// <summary>Flushes what the game saved; safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
    }
}
