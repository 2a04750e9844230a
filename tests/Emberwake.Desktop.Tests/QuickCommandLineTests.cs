/*
 * Holds QuickCommandLine.TryRead, which returns null for a line it declines, against the full
 * parser in DesktopCommandLine. Random lines check that whatever the quick reader accepts equals
 * the parser's result, while fixed lists pin lines it must accept and lines it must decline.
 * Another test keeps the two sets of option names equal. The last one compares the two ways a
 * failure is reported, swapping the process-wide Console.Error while it does so.
 */
namespace Emberwake.Desktop.Tests;

/// <summary>The command lines read without the parser library read exactly as the parser reads them.</summary>
public sealed class QuickCommandLineTests
{
    // Option names, values of every kind, and tokens that mean something to the parser.
    private static readonly string[] Vocabulary =
    [
        .. QuickCommandLine.OptionNames, "1", "007", "600", "64", "-1", "ten", "0", "123456789", "1234567890", "a.png",
        "/tmp/d", "x y", " 5", "dragon", "Dragon", "dungeon", "true", "false", "validate", "--help", "-h", "/h", "-?", "/?",
        "--version", "@args.rsp", "[diagram]", "--", "--frames=3", "--frames:3", "", "run.ewr",
    ];

    [Fact]
    public void Whatever_it_reads_the_full_parser_reads_the_same()
    {
        // The fixed seed gives the same lines on each run, so a failure can be repeated.
        var random = new Random(17);
        var read = 0;
        for (var i = 0; i < 20_000; i++)
        {
            // The upper bound is exclusive, so a line has 0 to 6 tokens.
            var args = new string[random.Next(0, 7)];
            for (var t = 0; t < args.Length; t++)
            {
                args[t] = Vocabulary[random.Next(Vocabulary.Length)];
            }

            if (QuickCommandLine.TryRead(args) is { } quick)
            {
                read++;
                var full = DesktopCommandLine.TryParse(args, out var errors);
                // A line the parser rejects leaves nothing equal to quick, so accepting it fails
                // here and the message shows the parser's errors.
                Assert.True(quick == full, $"'{string.Join("' '", args)}': {quick} against {(full?.ToString() ?? string.Join("; ", errors))}");
            }
        }

        // Declined lines are not compared, so without this floor a reader that declined everything
        // would pass.
        Assert.True(read > 1_000, $"only {read} lines read");
    }

    [Theory]
    [InlineData("")]
    [InlineData("--frames 1 --data-dir /tmp/bench")]
    [InlineData("--screenshot shot.png --at-frame 600")]
    [InlineData("--dev --seed 42 --level 3 --width 800 --height 600 --fullscreen")]
    [InlineData("--sandbox dragon --verbose")]
    [InlineData("--sandbox --dev")]
    [InlineData("--headless --autoplay --levels 2 --record run.ewr")]
    [InlineData("--replay run.ewr")]
    public void Everyday_lines_are_read_without_the_parser(string line)
    {
        // Splitting an empty string gives one empty token rather than none, so the empty line
        // needs its own case.
        var args = line.Length == 0 ? [] : line.Split(' ');
        var quick = QuickCommandLine.TryRead(args);
        Assert.NotNull(quick);
        Assert.Equal(DesktopCommandLine.TryParse(args, out _), quick);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("validate")]
    [InlineData("--frames -1")]
    [InlineData("--frames 1 --frames 2")]
    [InlineData("--width=800")]
    [InlineData("--data-dir --dev")]
    [InlineData("--dev true")]
    [InlineData("--headless")]
    [InlineData("--sandbox dungeon")]
    public void Anything_else_is_left_to_the_parser(string line) => Assert.Null(QuickCommandLine.TryRead(line.Split(' ')));

    /// <summary>
    /// Both lists are sorted, so their declaration order is free to differ but a missing or extra
    /// name fails.
    /// </summary>
    [Fact]
    public void It_knows_every_option_the_parser_has() =>
        Assert.Equal(DesktopCommandLine.OptionNames().Order(StringComparer.Ordinal), QuickCommandLine.OptionNames.Order(StringComparer.Ordinal));

    [Fact]
    public void A_failure_escaping_the_program_is_reported_as_the_parser_reports_it()
    {
        var error = Console.Error;
        var viaParser = new StringWriter();
        var direct = new StringWriter();
        try
        {
            Console.SetError(viaParser);
            var parserCode = DesktopCommandLine.Invoke([], _ => throw new InvalidOperationException("boom"));
            Console.SetError(direct);
            var directCode = DesktopCommandLine.ReportUnhandled(new InvalidOperationException("boom"));
            Assert.Equal((ExitCodes.Failure, ExitCodes.Failure), (parserCode, directCode));
        }
        finally
        {
            Console.SetError(error);
        }

        // Only the first lines are compared. The second exception is never thrown and so carries
        // no stack trace, which means any detail printed further down may differ.
        static string FirstLine(StringWriter w) => w.ToString().Split('\n')[0];
        Assert.Contains("boom", FirstLine(viaParser), StringComparison.Ordinal);
        Assert.Equal(FirstLine(viaParser), FirstLine(direct));
    }
}
