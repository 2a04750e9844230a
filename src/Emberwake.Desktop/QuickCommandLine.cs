namespace Emberwake.Desktop;

/// <summary>
/// Reads the everyday command lines (no options, or known options each given once with plain values) without
/// System.CommandLine, whose first use costs the start 15-25 ms before the window can open. Anything else
/// (help, a subcommand, other spellings, a value that could mean something to the parser, a problem) is left
/// to <see cref="DesktopCommandLine"/>: for what this accepts, that parser reads the same options.
/// </summary>
public static class QuickCommandLine
{
    /// <summary>The options read here: all the program has, each with its System.CommandLine name.</summary>
    public static readonly string[] OptionNames =
    [
        "--headless", "--frames", "--screenshot", "--at-frame", "--width", "--height", "--fullscreen", "--data-dir", "--dev",
        "--seed", "--level", "--autoplay", "--levels", "--record", "--replay", "--sandbox", "--verbose",
    ];

    // Tokens the full parser gives a meaning of its own (help, version, the subcommand) even where a value is expected.
    private static readonly string[] ParserWords = ["--help", "-h", "/h", "-?", "/?", "--version", ValidateCommand.Name];

    /// <summary>The options <paramref name="args"/> ask for, or null when the full parser must read them.</summary>
    public static DesktopOptions? TryRead(string[] args)
    {
        var o = new DesktopOptions();
        var seen = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var index = IndexOf(OptionNames, args[i]);
            if (index < 0 || (seen & (1 << index)) != 0)
            {
                return null;
            }

            seen |= 1 << index;
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; continue;
                case "--fullscreen": o = o with { Fullscreen = true }; continue;
                case "--dev": o = o with { Dev = true }; continue;
                case "--autoplay": o = o with { Autoplay = true }; continue;
                case "--verbose": o = o with { Verbose = true }; continue;
                case "--sandbox" when next is null || IndexOf(OptionNames, next) >= 0:
                    o = o with { Sandbox = true };
                    continue;
            }

            // Every other option takes one value (the sandbox a name).
            if (next is null || !IsPlainValue(next))
            {
                return null;
            }

            i++;
            var number = 0;
            if (args[i - 1] is not ("--screenshot" or "--data-dir" or "--record" or "--replay" or "--sandbox") && !TryNumber(next, out number))
            {
                return null;
            }

            // An option listed above but not read here is left to the parser too.
            DesktopOptions? read = args[i - 1] switch
            {
                "--frames" => o with { Frames = number },
                "--at-frame" => o with { AtFrame = number },
                "--width" => o with { Width = number },
                "--height" => o with { Height = number },
                "--seed" => o with { Seed = number },
                "--level" => o with { Level = number },
                "--levels" => o with { Levels = number },
                "--screenshot" => o with { ScreenshotPath = next },
                "--data-dir" => o with { DataDir = next },
                "--record" => o with { RecordPath = next },
                "--replay" => o with { ReplayPath = next },
                "--sandbox" => o with { Sandbox = true, SandboxName = next },
                _ => null,
            };
            if (read is null)
            {
                return null;
            }

            o = read;
        }

        // A refusal is worded by the full parser's path, as it always was.
        return OptionRules.Problems(o).Count == 0 ? o : null;
    }

    private static bool IsPlainValue(string token) =>
        token.Length > 0 && token[0] is not ('-' or '@' or '[') && IndexOf(OptionNames, token) < 0 && IndexOf(ParserWords, token) < 0;

    // Ordinal, and without the generic comparer a first call of Array.IndexOf sets up.
    private static int IndexOf(string[] words, string token)
    {
        for (var i = 0; i < words.Length; i++)
        {
            if (string.Equals(words[i], token, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Plain decimal digits only (no sign, no spaces, no overflow), which every culture reads alike.</summary>
    private static bool TryNumber(string token, out int value)
    {
        value = 0;
        if (token.Length is 0 or > 9)
        {
            return false;
        }

        // By hand: the first parse through a culture loads the globalisation data, which the worker can pay for.
        foreach (var c in token)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }

            value = (value * 10) + (c - '0');
        }

        return true;
    }
}
