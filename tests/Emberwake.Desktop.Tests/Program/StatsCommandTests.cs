/*
 * Checks the stats command on analytics files written by hand. Progression and Duration build the
 * JSON lines, the test writes them to a temporary data folder, and the printed table is split into
 * words to compare it without depending on column widths.
 */
using Emberwake.Desktop.Stats;

namespace Emberwake.Desktop.Tests.Program;

public sealed class StatsCommandTests
{
    [Fact]
    public void Plays_wins_losses_and_the_median_time_per_level_and_junk_lines_are_counted_not_fatal()
    {
        var folder = Path.Combine(Path.GetTempPath(), "emberwake-stats-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Level_000 has three starts, two wins and one loss. Its 45.0 is the middle of all
            // three durations, 20, 45 and 50; averaging the two wins alone would give 47.5.
            // Level_001 has a start here, and its one duration is no usable number, so its time
            // prints as a dash.
            string[] lines =
            [
                Progression("Start", "Level_000"), Progression("Fail", "Level_000"), Duration("Failed", "Level_000", 20),
                Progression("Start", "Level_000"), Progression("Complete", "Level_000"), Duration("Completed", "Level_000", 50),
                Progression("Start", "Level_000"), Progression("Complete", "Level_000"), Duration("Completed", "Level_000", 45),
                Progression("Start", "Level_001"),
                "{\"type\":\"design\",\"event\":\"LevelDuration:Completed:Level_001\",\"value\":\"NaN\"}",
                "{not json", "[1,2]", "{\"type\":\"design\",\"event\":\"SomethingElse\",\"value\":3}",
            ];
            File.WriteAllLines(Path.Combine(folder, "analytics.jsonl"), lines);
            // A second file in the same folder must be added in: it brings Level_001 to two plays
            // and one loss.
            File.WriteAllLines(Path.Combine(folder, "analytics.1.jsonl"), [Progression("Start", "Level_001"), Progression("Fail", "Level_001")]);
            var output = new StringWriter();

            Assert.Equal(0, StatsCommand.Run(["--data-dir", folder], output));

            var text = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(["Level_000", "3", "2", "1", "45.0"], text[1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(["Level_001", "2", "0", "1", "-"], text[2].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            // Only two of the four odd lines above count as skipped.
            Assert.Contains("2 lines skipped", text[3]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void No_file_is_a_friendly_line_and_an_unknown_argument_is_a_usage_error()
    {
        var output = new StringWriter();
        // The folder is never created, and having nothing to report still exits with 0.
        Assert.Equal(0, StatsCommand.Run(["--data-dir", Path.Combine(Path.GetTempPath(), "emberwake-none-" + Guid.NewGuid().ToString("N"))], output));
        Assert.StartsWith("No analytics", output.ToString());
        Assert.Equal(ExitCodes.Usage, StatsCommand.Run(["--levels"], TextWriter.Null));
    }

    /// <summary>
    /// Doubled braces in the interpolated string come out as single ones, giving one JSON object
    /// per line.
    /// </summary>
    private static string Progression(string status, string level) =>
        $"{{\"type\":\"progression\",\"status\":\"{status}\",\"progression\":\"{level}\",\"score\":0,\"time\":\"2026-01-01T00:00:00Z\"}}";

    /// <summary>
    /// The value is written without quotes, as a JSON number, unlike the quoted one in the odd line
    /// above.
    /// </summary>
    private static string Duration(string how, string level, int seconds) =>
        $"{{\"type\":\"design\",\"event\":\"LevelDuration:{how}:{level}\",\"value\":{seconds}}}";
}
