/*
 * Covers log formatting, level filtering and the two sinks, one in memory and one writing to the
 * console. The memory sink is tested for which entries survive once its capacity is passed, and
 * for allocating nothing once warmed up. The console test swaps the process-wide output streams
 * for string writers and puts them back afterwards.
 */
using Emberwake.Engine.Logging;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class LogTests
{
    /// <summary>
    /// Arguments are matched by index, not by position in the text, and numbers use a point as
    /// decimal separator. A placeholder without an argument does not throw: the format is kept as
    /// it is and the arguments follow in brackets.
    /// </summary>
    [Theory]
    [InlineData("Init {0}", new object[] { "GameManager" }, "Init GameManager")]
    [InlineData("{1} then {0}", new object[] { "a", "b" }, "b then a")]
    [InlineData("Speed {0}", new object[] { 1.5f }, "Speed 1.5")]
    [InlineData("Win", new object[0], "Win")]
    [InlineData("Broken {2}", new object[] { "x" }, "Broken {2} [x]")]
    public void Positional_placeholders_are_formatted_invariantly(string format, object[] args, string expected) =>
        Assert.Equal(expected, Logger.Format(format, args));

    [Fact]
    public void Levels_reach_the_memory_sink_and_debug_only_in_development_builds()
    {
        using var t = new TestHost();
        Log.Info("Init {0}", "x");
        Log.Warning("Already at latest evolution rank");
        Log.Error("Failed to load level {0}", 3);
        // Switched off only before the Debug call; the exact list below then proves that the line
        // was dropped.
        EngineHost.IsDevelopmentBuild = false;
        Log.Debug("hidden");
        Assert.Equal(
            [(LogLevel.Info, "Init x"), (LogLevel.Warning, "Already at latest evolution rank"), (LogLevel.Error, "Failed to load level 3")],
            t.Log.Select(e => (e.Level, e.Message)));
    }

    /// <summary>
    /// A write to a full sink first drops half the capacity. With 3000 and 7000, that happens at
    /// writes 3001, 4501 and 6001, so three times 1500 entries go and 2500 remain.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 9)]        // below the capacity everything stays
    [InlineData(10, 10, 10)]
    [InlineData(10, 11, 6)]       // the 11th drops the oldest five
    [InlineData(3000, 7000, 2500)] // drops across blocks
    public void Past_the_capacity_the_oldest_half_goes_and_the_rest_stays_in_order(int capacity, int written, int kept)
    {
        var sink = new MemoryLogSink { Capacity = capacity };
        for (var i = 0; i < written; i++)
        {
            // The frame number doubles as a serial number, so the survivors and their order can be
            // checked: for 11 writes at capacity 10 they are frames 5 to 10.
            sink.Write(new LogEntry(LogLevel.Info, "m", i));
        }

        var entries = sink.Entries;
        Assert.Equal(kept, entries.Count);
        Assert.Equal(Enumerable.Range(written - kept, kept), entries.Select(e => e.Frame));
        Assert.Equal(written - 1, entries[kept - 1].Frame);
        // The count per level has to shrink along with the dropped entries.
        Assert.Equal(kept, sink.Count(LogLevel.Info));
        Assert.Throws<ArgumentOutOfRangeException>(() => entries[kept]);

        sink.Clear();
        Assert.Empty(sink.Entries);
        sink.Write(new LogEntry(LogLevel.Error, "after", 1));
        Assert.True(sink.Contains(LogLevel.Error, "after"));
    }

    [Fact]
    public void A_long_session_reuses_the_sinks_blocks_instead_of_growing_one_large_array()
    {
        var sink = new MemoryLogSink();
        var entry = new LogEntry(LogLevel.Info, "line", 0);
        // Warm-up: writing twice the capacity fills the sink and forces drops, so its blocks exist
        // before measuring starts. Reusing a single entry keeps the loops themselves from
        // allocating.
        for (var i = 0; i < sink.Capacity * 2; i++)
        {
            sink.Write(entry);
        }

        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < sink.Capacity * 3; i++)
        {
            sink.Write(entry);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_console_sink_writes_each_entry_as_one_prefixed_line_on_its_stream()
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        var longLine = new string('x', 2000);
        try
        {
            var sink = new ConsoleLogSink();
            sink.Write(new LogEntry(LogLevel.Info, "Player wall touching : Top, True", 1));
            sink.Write(new LogEntry(LogLevel.Warning, "No level theme for level 3", 2));
            sink.Write(new LogEntry(LogLevel.Debug, longLine, 3));
            sink.Write(new LogEntry(LogLevel.Error, string.Empty, 4));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        var nl = Environment.NewLine;
        // Info and Debug go to standard output, Warning and Error to standard error. The
        // 2000-character message stays on one line, and an empty message still yields its prefix
        // and a line end.
        Assert.Equal($"[info] Player wall touching : Top, True{nl}[debug] {longLine}{nl}", output.ToString());
        Assert.Equal($"[warning] No level theme for level 3{nl}[error] {nl}", errors.ToString());
    }
}
