/*
 * Checks how analytics events reach the disk: as JSON lines in UTF-8, with a torn tail cut off and
 * the file rolled over at a size limit. The first test goes through PublisherSdk on a test host,
 * and the others call AnalyticsFile.Append directly on a folder they create. Each test works in
 * its own temporary folder, named with a new GUID and deleted in Dispose.
 */
using System.Text;
using System.Text.Json;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Flow;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberwake-analytics-file-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_data, PublisherSdk.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void Events_are_written_as_json_lines_without_a_byte_order_mark()
    {
        // The host is disposed at the end of this block, before the file is read back.
        using (var t = new TestHost(dataDirectory: _data))
        {
            PublisherSdk.Instance.TrackDesignEvent("Burned:Tower", 3f);
            PublisherSdk.Instance.TrackDesignEvent("Burned:Wall", 1f);
        }

        var bytes = File.ReadAllBytes(FilePath);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "the file starts with a byte-order mark");
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal("Burned:Wall", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    /// <summary>
    /// Whatever follows the last newline counts as torn. In the first row the cut leaves the line
    /// with a, in the second there is no newline and nothing is left, and in the third the text
    /// ends in a newline and stays whole.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}\n{\"b\":", "{\"a\":1}\n")]
    [InlineData("{\"b\":", "")]
    [InlineData("{\"a\":1}\n", "{\"a\":1}\n")]
    public void A_torn_last_line_is_cut_before_the_next_append(string before, string kept)
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(FilePath, before);

        AnalyticsFile.Append(FilePath, "{\"c\":3}");

        Assert.Equal(kept + "{\"c\":3}\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_full_file_rolls_over_keeping_one_previous_file()
    {
        Directory.CreateDirectory(_data);
        var line = "{\"event\":\"" + new string('x', 40) + "\"}"; // 51 bytes with its newline
        for (var i = 0; i < 5; i++)
        {
            AnalyticsFile.Append(FilePath, line, maxBytes: 120);
        }

        // Two lines fit in 120 bytes: 5 lines make files of 2, 2 and 1 line, and the oldest is gone.
        Assert.Single(File.ReadAllLines(FilePath));
        Assert.Equal(2, File.ReadAllLines(AnalyticsFile.PreviousPath(FilePath)).Length);
        Assert.Equal(2, Directory.GetFiles(_data, "analytics*").Length);
    }
}
