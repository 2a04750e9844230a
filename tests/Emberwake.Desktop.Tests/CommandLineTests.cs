/*
 * Checks how DesktopCommandLine.TryParse turns an argument array into options or refuses it. An
 * accepted line gives an options object and an empty error list; a refused one gives null and at
 * least one error. The sandbox cases also pass the parsed name on to SandboxScenes.SceneFor, so
 * parsing and scene choice are checked together.
 */
namespace Emberwake.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopCommandLine.TryParse(
            ["--frames", "30", "--screenshot", "out/a.png", "--at-frame", "7", "--width", "800", "--height", "600",
             "--fullscreen", "--data-dir", "/tmp/d", "--dev", "--seed", "42", "--level", "3", "--autoplay", "--sandbox"],
            out var errors);

        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal((30, "out/a.png", 7, 800, 600), (o.Frames, o.ScreenshotPath, o.AtFrame, o.Width, o.Height));
        Assert.Equal((true, "/tmp/d", true, 42, 3, true, true), (o.Fullscreen, o.DataDir, o.Dev, o.Seed, o.Level, o.Autoplay, o.Sandbox));
        Assert.False(o.Headless);
    }

    [Fact]
    public void Defaults_open_a_1280_by_720_window_until_closed()
    {
        // With no arguments Frames is 0, which stands for no frame limit, while Seed and Level
        // stay null so that "not given" differs from a given 0.
        var o = DesktopCommandLine.TryParse([], out var errors);
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal((1280, 720, 0, 1, false), (o.Width, o.Height, o.Frames, o.AtFrame, o.FixedStep));
        Assert.Null(o.Seed);
        Assert.Null(o.Level);
    }

    [Theory]
    [InlineData("", false, "Shell")]
    [InlineData("--sandbox", true, "Sandbox")]
    [InlineData("--sandbox --dev", true, "Sandbox")]
    [InlineData("--sandbox dragon", true, "DragonSandbox")]
    [InlineData("--sandbox Dragon --dev", true, "DragonSandbox")]
    public void The_sandbox_option_picks_its_scene_by_an_optional_name(string line, bool sandbox, string scene)
    {
        // Splitting an empty string yields one empty argument rather than none, so the empty case
        // passes an empty array.
        var o = DesktopCommandLine.TryParse(line.Length == 0 ? [] : line.Split(' '), out var errors);

        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal(sandbox, o.Sandbox);
        // SceneFor is asked only when the option was given; a bare --sandbox leaves it to pick the
        // default scene, and "Dragon" shows that case is ignored.
        Assert.Equal(scene, o.Sandbox ? Sandbox.SandboxScenes.SceneFor(o.SandboxName) : "Shell");
    }

    /// <summary>
    /// Some lines are well formed but contradict themselves: --at-frame 4 can't be reached in a run
    /// of 3 frames, and --headless needs a positive frame count and no screenshot.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless --frames 0")]
    [InlineData("--headless --frames 5 --screenshot a.png")]
    [InlineData("--frames -1")]
    [InlineData("--screenshot a.png --at-frame 0")]
    [InlineData("--frames 3 --screenshot a.png --at-frame 4")]
    [InlineData("--width 10")]
    [InlineData("--height 100000")]
    [InlineData("--level -1")]
    [InlineData("--frames ten")]
    [InlineData("--no-such-option")]
    [InlineData("--sandbox dungeon")]
    public void Contradictory_or_malformed_options_are_refused(string line)
    {
        var o = DesktopCommandLine.TryParse(line.Split(' '), out var errors);
        Assert.Null(o);
        Assert.NotEmpty(errors);
    }
}
