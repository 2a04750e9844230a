/*
 * Checks which mixes of command line options DesktopCommandLine accepts, and that accepted values
 * land in the right properties.
 */
namespace Emberwake.Desktop.Tests.Program;

public sealed class ProgramOptionsTests
{
    /// <summary>
    /// A level count needs autoplay and must be a non-negative number, headless autoplay needs a
    /// count, and a replay excludes recording, autoplay and the sandbox.
    /// </summary>
    [Theory]
    [InlineData("--headless --autoplay --levels 2", true)]
    [InlineData("--replay run.ewr", true)]
    [InlineData("--headless --replay run.ewr", true)]
    [InlineData("--autoplay --record run.ewr", true)]
    [InlineData("--levels 3", false)]
    [InlineData("--autoplay --levels -1", false)]
    [InlineData("--autoplay --levels many", false)]
    [InlineData("--replay a.ewr --record b.ewr", false)]
    [InlineData("--replay a.ewr --autoplay", false)]
    [InlineData("--replay a.ewr --sandbox", false)]
    [InlineData("--headless --autoplay", false)]
    public void Autoplay_levels_record_and_replay_combine_only_where_they_make_sense(string line, bool accepted)
    {
        var o = DesktopCommandLine.TryParse(line.Split(' '), out var errors);

        // A refused line must give both no options and at least one error; an accepted line gives
        // options and no errors.
        Assert.Equal(accepted, o is not null);
        Assert.Equal(accepted, errors.Count == 0);
    }

    [Fact]
    public void The_values_are_read()
    {
        var o = DesktopCommandLine.TryParse(["--autoplay", "--levels", "12", "--record", "r.ewr"], out _);
        Assert.NotNull(o);
        Assert.Equal((true, 12, "r.ewr", (string?)null), (o.Autoplay, o.Levels, o.RecordPath, o.ReplayPath));
    }
}
