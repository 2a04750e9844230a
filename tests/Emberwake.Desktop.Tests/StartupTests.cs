/*
 * Starts the desktop program through DesktopProgram.Run with chosen arguments and environment
 * variables, then checks the exit code and printed text of its start-up paths. Each test case gets
 * its own temp folder, made in the constructor and removed in Dispose, because xUnit builds a new
 * instance of the class per case. Tests about a folder in use take DataFolderLock in the test
 * process, so the launched program meets a real holder. Only the test marked WindowFact needs a
 * display; the others run headless or end before a window opens.
 */
using Emberwake.Engine.Storage;

namespace Emberwake.Desktop.Tests;

/// <summary>The program as a user starts it: its exit codes and the one line it prints for each mistake.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases and parallel runs from sharing a folder, and with it the lock that some
    /// tests hold.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberwake-startup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests write straight into this folder, and File.WriteAllText does not create missing
    /// folders.
    /// </summary>
    public StartupTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, so a test that already lost it would
        // fail here instead of passing.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames ten", "--frames takes a whole number of frames, 0 or more, not 'ten'")]
    [InlineData("--seed", "--seed needs a value: a whole number")]
    [InlineData("--level two", "--level takes a level number, 0 or more, not 'two'")]
    [InlineData("--no-such-option", "unknown option '--no-such-option'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--width 10", "--width and --height must be between 64 and 16384 pixels")]
    [InlineData("--screenshot shot.jpg", "--screenshot 'shot.jpg' must be a file name ending in .png")]
    public void Every_command_line_error_is_one_line_naming_the_option_and_exits_2(string line, string expected)
    {
        // The split makes the argument list: "--frames ten" becomes "--frames" and "ten". A row
        // therefore cannot hold an argument that contains a space.
        var (exitCode, output) = DesktopProgram.Run(line.Split(' '));

        Assert.Equal(ExitCodes.Usage, exitCode);
        // Dropping empty entries removes the piece after the final newline, so the count below is
        // of lines with content.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // The start and the end are checked separately, which lets the program put more text
        // between the expected words and the help hint.
        Assert.StartsWith("emberwake: " + expected, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("; see --help", lines[0], StringComparison.Ordinal);
        // A .NET exception name or stack trace would contain "System.", so this fails if an
        // exception is dumped instead of explained.
        Assert.DoesNotContain("System.", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_still_prints_the_options_and_exits_0()
    {
        var (exitCode, output) = DesktopProgram.Run("--help");
        Assert.Equal(0, exitCode);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_screenshot_and_data_paths_exit_2_before_anything_runs()
    {
        // This plain file serves twice: as a data folder that is not a folder, and as the parent
        // of a screenshot path, beneath which no folder can be made.
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "x");
        // The .png name gets past the file-ending rule, so the refusal has to come from the folder
        // check.
        var folderNamedPng = Directory.CreateDirectory(Path.Combine(_folder, "shot.png")).FullName;
        // The /proc/1 rows rely on Linux: procfs refuses new files even to root, so they hold in a
        // container where ordinary permissions would not stop the write.
        var cases = new (string[] Args, string Expected)[]
        {
            (["--screenshot", folderNamedPng], "is a folder"),
            (["--screenshot", Path.Combine(file, "shot.png")], "cannot be created"),
            (["--screenshot", "/proc/1/shot.png"], "cannot be written"),
            (["--headless", "--frames", "1", "--data-dir", file], "is a file, not a folder"),
            (["--headless", "--frames", "1", "--data-dir", "/proc/1"], "cannot be written"),
            (["--headless", "--frames", "1", "--data-dir", ""], "--data-dir needs a folder path"),
            (["--frames", "1", "--data-dir", file], "is a file, not a folder"),
        };

        foreach (var (args, expected) in cases)
        {
            // No display is needed to refuse them: the checks run before any window would open.
            var (exitCode, output) = DesktopProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, args);
            // The message carries the arguments and output, since a failure inside the loop would
            // not otherwise tell which case broke.
            Assert.True(exitCode == ExitCodes.Usage, $"{string.Join(' ', args)}: exit {exitCode}: {output}");
            Assert.Contains(expected, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The rows are an X display with a number no server is expected to use, an empty DISPLAY, and
    /// no DISPLAY with only a Wayland name, which must not count as a display.
    /// </summary>
    [Theory]
    [InlineData(":987", null)]
    [InlineData("", null)]
    [InlineData(null, "wayland-0")]
    public void A_display_that_cannot_be_reached_exits_3_with_the_no_display_message(string? display, string? wayland)
    {
        var (exitCode, output) = DesktopProgram.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--frames", "2");

        Assert.True(exitCode == ExitCodes.NoDisplay, $"exit {exitCode}: {output}");
        Assert.Contains(DisplayProbe.MissingDisplayMessage, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_program_on_the_same_data_folder_exits_4_and_runs_once_the_first_is_gone()
    {
        // A using block, not a using declaration, so the lock is released at the closing brace and
        // the last run finds the folder free.
        using (var held = DataFolderLock.TryAcquire(_folder))
        {
            // Without this check a failed acquire would show up below as a wrong exit code of the
            // program.
            Assert.NotNull(held);
            var (exitCode, output) = DesktopProgram.Run("--headless", "--frames", "1", "--data-dir", _folder);
            Assert.True(exitCode == ExitCodes.AlreadyRunning, $"exit {exitCode}: {output}");
            Assert.Contains("already running with the data folder", output, StringComparison.Ordinal);
        }

        // The same arguments now succeed, so neither the released lock nor the refused run leaves
        // anything behind that blocks the folder.
        Assert.Equal(0, DesktopProgram.Run("--headless", "--frames", "1", "--data-dir", _folder).ExitCode);
    }

    [Fact]
    public void A_held_data_folder_is_reported_before_a_missing_display()
    {
        using var held = DataFolderLock.TryAcquire(_folder);
        // Both faults are present at once, a held folder and no display, so the exit code shows
        // which check comes first.
        var (exitCode, output) = DesktopProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--frames", "1", "--data-dir", _folder);
        Assert.True(exitCode == ExitCodes.AlreadyRunning, $"exit {exitCode}: {output}");
        Assert.DoesNotContain(DisplayProbe.MissingDisplayMessage, output, StringComparison.Ordinal);
    }

    /// <summary>
    /// With a display present, the refusals can only come from the data folder checks, not from the
    /// display probe.
    /// </summary>
    [WindowFact]
    public void With_a_display_a_held_or_unusable_data_folder_still_stops_the_program_with_its_line()
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "x");
        var (badExit, bad) = DesktopProgram.Run("--frames", "1", "--data-dir", file);
        Assert.True(badExit == ExitCodes.Usage, $"exit {badExit}: {bad}");
        Assert.Contains("is a file, not a folder; see --help", bad, StringComparison.Ordinal);

        // The lock is taken after the first run, which was given the file and not this folder, so
        // the two refusals stay independent.
        using var held = DataFolderLock.TryAcquire(_folder);
        var (heldExit, output) = DesktopProgram.Run("--frames", "1", "--data-dir", _folder);
        Assert.True(heldExit == ExitCodes.AlreadyRunning, $"exit {heldExit}: {output}");
        Assert.Contains("already running with the data folder", output, StringComparison.Ordinal);
        // A refused run must leave the holder's folder alone; the profile file would be the trace
        // of a write.
        Assert.False(File.Exists(Path.Combine(_folder, WindowRunner.JitProfileName)), "the program wrote to a folder it did not hold");
    }

    [Fact]
    public void Options_the_game_cannot_honour_as_given_say_so_in_one_line_each()
    {
        var (exitCode, output) = DesktopProgram.Run("--headless", "--frames", "2", "--level", "999", "--autoplay");
        // An option that cannot be honoured is a notice and not an error, so the run still ends
        // with 0.
        Assert.True(exitCode == 0, output);
        // The pattern accepts any level count, so adding levels does not break this test.
        Assert.Matches(@"--level 999 is past the game's (\d+) levels \(0 to \d+\); they repeat, so it plays level \d+'s track\.", output);
        // The game has its autopilot, so only the sandbox ignores the option.
        Assert.DoesNotContain("--autoplay is ignored", output, StringComparison.Ordinal);

        var (sandboxExit, sandbox) = DesktopProgram.Run("--headless", "--frames", "2", "--sandbox", "--level", "1", "--autoplay");
        Assert.True(sandboxExit == 0, sandbox);
        Assert.Contains("--level 1 is ignored: the sandbox has no levels.", sandbox, StringComparison.Ordinal);
        Assert.Contains("--autoplay is ignored", sandbox, StringComparison.Ordinal);

        // The counterpart to level 999: a level in range must bring no mention of the option at
        // all.
        var (inRange, quiet) = DesktopProgram.Run("--headless", "--frames", "2", "--level", "1");
        Assert.True(inRange == 0, quiet);
        Assert.DoesNotContain("--level", quiet, StringComparison.Ordinal);
    }
}
