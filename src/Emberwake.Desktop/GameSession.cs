using Emberwake.Content.Loading;
using Emberwake.Content.Scenes;
using Emberwake.Content.Screens;
using Emberwake.Desktop.Input;
using Emberwake.Desktop.Replays;
using Emberwake.Desktop.Sandbox;
using Emberwake.Engine;
using Emberwake.Game.Settings;

namespace Emberwake.Desktop;

/// <summary>The engine host and the game set up from the command line, shared by the window and headless runs.</summary>
public sealed class GameSession : IDisposable
{
    private bool _disposed;

    private GameSession(DesktopOptions options, EngineHost host)
    {
        Options = options;
        Host = host;
    }

    public DesktopOptions Options { get; }

    public EngineHost Host { get; }

    /// <summary>True once the autopilot drives the input; whoever attaches it sets this, so --autoplay is not reported as ignored.</summary>
    public bool AutopilotAttached { get; set; }

    /// <summary>
    /// Creates the engine; null (with the reason in <paramref name="error"/>) when the data folder cannot
    /// be used, so the player learns it at start instead of losing progress later.
    /// </summary>
    public static GameSession? TryCreate(DesktopOptions options, IInputSource? input, out string error)
    {
        error = string.Empty;
        EngineHost.IsDevelopmentBuild = options.Dev;
        var dataDir = StartupChecks.DataFolderOf(options);
        var seed = options.Seed ?? (options.FixedStep ? 1 : Environment.TickCount);
        try
        {
            var host = new EngineHost(new EngineHostOptions
            {
                DataDirectory = dataDir,
                // Screenshots and tests repeat exactly; a player's session varies unless --seed is given.
                Seed = seed,
                ConsoleLog = true,
                InputSource = input,
            });
            SandboxScenes.Register(host.Scenes);
            host.Scenes.Register(ShellScene.Name, ShellScene.Build);
            if (options.Sandbox)
            {
                host.Scenes.LoadSceneAsync(SandboxScenes.SceneFor(options.SandboxName), additive: false);
            }
            else
            {
                // The game's main scene; a broken data folder shows its problems instead (and logs them).
                GameBoot.Start(host, ContentLoader.DefaultFolder, options.Level, out _);
            }

            GameSettings.Current = GameSettings.Open(dataDir);
            ProgramScreens.Install();
            return new GameSession(options, host) { Seed = seed };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot use the data folder '{dataDir}': {e.Message}";
            return null;
        }
    }

    /// <summary>The seed of the game's random numbers this run.</summary>
    public int Seed { get; private init; }

    /// <summary>Keeps every frame's input for a replay file, when recording.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Plays a replay: its time steps replace the loop's.</summary>
    public ReplayPlayback? Playback { get; set; }

    /// <summary>The keyboard's pointer forms, when a player's devices feed the game.</summary>
    public KeyboardPointer? Keyboard { get; set; }

    public void Tick(float dt)
    {
        if (Playback is not null)
        {
            dt = Playback.BeginFrame();
        }

        Recorder?.BeginFrame(dt);
        Host.Tick(dt);
    }

    /// <summary>Destroys the scenes and flushes the store; safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Host.Dispose();
    }
}
