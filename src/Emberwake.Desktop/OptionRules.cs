/*
 * Checks parsed options against each other and against fixed ranges before they are acted on. Each
 * test in Problems stands alone and appends its own message, so one bad command line can yield
 * several. The order of the tests decides which message comes first. A null path or name means the
 * option was not given, while a blank one means it was given without a usable value.
 */
using Emberwake.Desktop.Sandbox;

namespace Emberwake.Desktop;

/// <summary>The combinations and ranges of options the program refuses, in the words of its one-line usage error.</summary>
public static class OptionRules
{
    /// <summary>Every problem with <paramref name="o"/>, first the one reported; empty when the options make sense.</summary>
    public static List<string> Problems(DesktopOptions o)
    {
        var problems = new List<string>();
        if (o.Frames < 0)
        {
            problems.Add("--frames must be 0 (run until closed) or more");
        }

        // Without a window nobody can close the run, so it needs an end: a frame count, a level
        // count or a replay. Negative counts pass here because they have their own messages.
        if (o.Headless && o.Frames == 0 && o.Levels == 0 && o.ReplayPath is null)
        {
            problems.Add("--headless needs --frames N (N >= 1), --autoplay --levels N or --replay FILE");
        }

        if (o.Levels < 0)
        {
            problems.Add("--levels must be 1 or more");
        }

        // With --headless --levels 3 and no --autoplay, the test for an end passes and this one
        // refuses.
        if (o.Levels > 0 && !o.Autoplay)
        {
            problems.Add("--levels needs --autoplay");
        }

        if (o.RecordPath is not null && string.IsNullOrWhiteSpace(o.RecordPath))
        {
            problems.Add("--record needs a file path");
        }

        if (o.ReplayPath is not null && string.IsNullOrWhiteSpace(o.ReplayPath))
        {
            problems.Add("--replay needs a file path");
        }

        // Also rules out --levels with a replay, since --levels requires --autoplay.
        if (o.ReplayPath is not null && (o.RecordPath is not null || o.Autoplay || o.Sandbox))
        {
            problems.Add("--replay plays a recording; it cannot be combined with --record, --autoplay or --sandbox");
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            problems.Add("--screenshot needs a window; it cannot be combined with --headless");
        }

        if (o.ScreenshotPath is not null && string.IsNullOrWhiteSpace(o.ScreenshotPath))
        {
            problems.Add("--screenshot needs a file path");
        }

        if (o.AtFrame < 1)
        {
            problems.Add("--at-frame must be 1 or more");
        }

        // Frames of 0 sets no last frame, so any --at-frame from 1 up is accepted then.
        if (o.Frames > 0 && o.ScreenshotPath is not null && o.AtFrame > o.Frames)
        {
            problems.Add("--at-frame is after the last frame given by --frames");
        }

        if (o.Width < 64 || o.Height < 64 || o.Width > 16384 || o.Height > 16384)
        {
            problems.Add("--width and --height must be between 64 and 16384 pixels");
        }

        if (o.DataDir is not null && string.IsNullOrWhiteSpace(o.DataDir))
        {
            problems.Add("--data-dir needs a folder path");
        }

        if (o.SandboxName is not null && !SandboxScenes.IsKnown(o.SandboxName))
        {
            problems.Add($"--sandbox takes no name or one of: {SandboxScenes.KnownNames}");
        }

        // No upper limit here: OptionNotices reports a number past the last level as a repeat once
        // the level count is known.
        if (o.Level is < 0)
        {
            problems.Add("--level must be 0 or more");
        }

        return problems;
    }
}
