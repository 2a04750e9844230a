/*
 * Launches the program for short runs and checks what comes out: a screenshot file, raylib's log
 * lines, or just a clean headless exit. Tests that open a window are marked WindowFact and are
 * skipped without a display. The screenshot is read back as a PngImage and judged by its size and
 * by DistinctColours, not against a stored picture.
 */
namespace Emberwake.Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Not created here, so the program has to make the folder and the nested one itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberwake-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [WindowFact]
    public void Screenshot_is_written_to_the_exact_path_and_shows_a_picture()
    {
        // A folder that does not exist yet, and a working directory elsewhere: the file must land here.
        var path = Path.Combine(_folder, "nested", "shot.png");
        // By frame 120 the game's opening cover has faded and the menu shows the level.
        var (exitCode, output) = DesktopProgram.Run("--screenshot", path, "--at-frame", "120", "--width", "640", "--height", "360", "--data-dir", _folder);

        Assert.True(exitCode == 0, output);
        Assert.True(File.Exists(path), output);
        var png = PngImage.Load(path);
        Assert.Equal((640, 360), (png.Width, png.Height));
        // A blank or merely cleared frame has very few colours, so the threshold catches it
        // without tying the test to the artwork.
        Assert.True(DistinctColours(png) > 3, "the screenshot is (nearly) one flat colour");
    }

    [WindowFact]
    public void Dev_builds_print_raylibs_information_lines_only_when_verbose()
    {
        // The two runs differ only in --verbose, so any difference in log lines comes from that
        // option.
        var (quietExit, quiet) = DesktopProgram.Run("--dev", "--frames", "3", "--width", "320", "--height", "240");
        var (verboseExit, verbose) = DesktopProgram.Run("--dev", "--verbose", "--frames", "3", "--width", "320", "--height", "240");

        Assert.True(quietExit == 0, quiet);
        Assert.True(verboseExit == 0, verbose);
        Assert.DoesNotContain("INFO:", quiet, StringComparison.Ordinal);
        Assert.Contains("INFO:", verbose, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain Fact, since a headless run needs no display.
    /// </summary>
    [Fact]
    public void Headless_run_ticks_the_frames_and_exits_cleanly()
    {
        var (exitCode, output) = DesktopProgram.Run("--headless", "--frames", "10", "--data-dir", _folder);
        Assert.True(exitCode == 0, output);
    }

    private static int DistinctColours(PngImage png)
    {
        var colours = new HashSet<int>();
        // Each pixel is four bytes, red, green, blue and alpha. Alpha is left out of the key, so
        // (255, 128, 0) counts as 0xFF8000 whatever its opacity.
        for (var i = 0; i < png.Rgba.Length; i += 4)
        {
            colours.Add((png.Rgba[i] << 16) | (png.Rgba[i + 1] << 8) | png.Rgba[i + 2]);
        }

        return colours.Count;
    }
}
