namespace Emberwake.Desktop;

/// <summary>What the command line asked the program to do.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Where to save the PNG of frame <see cref="AtFrame"/>; null takes no screenshot.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>1-based frame whose picture is saved.</summary>
    public int AtFrame { get; init; } = 1;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    public bool Dev { get; init; }
    public int? Seed { get; init; }
    public int? Level { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: how many levels to play before exiting (0: no limit).</summary>
    public int Levels { get; init; }

    /// <summary>Where to write the replay of this run; null records nothing.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A replay to play back (headless) instead of playing.</summary>
    public string? ReplayPath { get; init; }
    public bool Sandbox { get; init; }

    /// <summary>Prints raylib's own information messages too (normally only its warnings).</summary>
    public bool Verbose { get; init; }

    /// <summary>Which sandbox scene <c>--sandbox NAME</c> asked for; null for the engine sandbox.</summary>
    public string? SandboxName { get; init; }

    /// <summary>Screenshots step the engine at a fixed rate so the same frame number shows the same picture.</summary>
    public bool FixedStep => ScreenshotPath is not null;
}
