using System.CommandLine;
using System.CommandLine.Parsing;
using System.Runtime.ExceptionServices;
using Emberwake.Desktop.Sandbox;

namespace Emberwake.Desktop;

/// <summary>The program's options, parsed with System.CommandLine.</summary>
public static class DesktopCommandLine
{
    /// <summary>Parses <paramref name="args"/>; on failure returns null and fills <paramref name="errors"/>.</summary>
    public static DesktopOptions? TryParse(string[] args, out List<string> errors)
    {
        var root = CreateRoot(out var o);
        var result = root.Parse(args);
        errors = new List<string>();
        if (ParseProblem(result, o) is { } problem)
        {
            errors.Add(problem);
            return null;
        }

        var built = FromParseResult(result, o);
        errors.AddRange(OptionRules.Problems(built));
        return errors.Count > 0 ? null : built;
    }

    /// <summary>
    /// Parses <paramref name="args"/> and runs the program (or the help): a malformed or contradictory command
    /// line prints one line naming the option and what it accepts, and exits <see cref="ExitCodes.Usage"/>.
    /// </summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run)
    {
        var root = CreateRoot(out var o);
        root.SetAction(result =>
        {
            var problems = OptionRules.Problems(FromParseResult(result, o));
            return problems.Count > 0 ? Refuse(problems[0]) : run(FromParseResult(result, o));
        });
        // Subcommands only where the root has an action: a root without one would require a subcommand.
        root.Subcommands.Add(ValidateCommand.Create());
        var parsed = root.Parse(args);
        return ParseProblem(parsed, o) is { } problem ? Refuse(problem) : parsed.Invoke();
    }

    /// <summary>
    /// Reports an exception that escaped the program the way the parser library reports one that escapes its
    /// action (its header, then the exception, exit code 1), for runs that started without the library.
    /// </summary>
    public static int ReportUnhandled(Exception exception)
    {
        var root = new RootCommand();
        root.SetAction(_ =>
        {
            ExceptionDispatchInfo.Throw(exception);
            return ExitCodes.Failure;
        });
        return root.Parse([]).Invoke();
    }

    /// <summary>The names of the program's own options (not help and version), as the parser knows them.</summary>
    internal static IEnumerable<string> OptionNames()
    {
        var command = new Command("emberwake");
        new Options().AddTo(command);
        return command.Options.Select(option => option.Name);
    }

    /// <summary>Prints a usage problem the way every command-line error is printed and returns its exit code.</summary>
    public static int Refuse(string problem)
    {
        Console.Error.WriteLine(UsageLine(problem));
        return ExitCodes.Usage;
    }

    /// <summary>The line a usage problem is printed as.</summary>
    public static string UsageLine(string problem) => $"emberwake: {problem}; see --help";

    /// <summary>The first thing the parser refused, in the program's words (never a .NET type name), or null.</summary>
    private static string? ParseProblem(ParseResult result, Options o)
    {
        foreach (var token in result.UnmatchedTokens)
        {
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'";
        }

        foreach (var error in result.Errors)
        {
            var option = error.SymbolResult switch
            {
                OptionResult r => r.Option,
                ArgumentResult { Parent: OptionResult r } => r.Option,
                _ => null,
            };
            if (option is null)
            {
                return error.Message.TrimEnd('.');
            }

            var given = result.GetResult(option)?.Tokens;
            var accepts = o.Accepts(option);
            return given is { Count: > 0 }
                ? $"{option.Name} takes {accepts}, not '{given[0].Value}'"
                : $"{option.Name} needs a value: {accepts}";
        }

        return null;
    }

    private static RootCommand CreateRoot(out Options o)
    {
        var root = new RootCommand("Emberwake: steer a fire-breathing dragon along a track and burn everything on it.");
        o = new Options();
        o.AddTo(root);
        return root;
    }

    private static DesktopOptions FromParseResult(ParseResult r, Options o) => new()
    {
        Headless = r.GetValue(o.Headless),
        Frames = r.GetValue(o.Frames),
        ScreenshotPath = r.GetValue(o.Screenshot),
        AtFrame = r.GetValue(o.AtFrame),
        Width = r.GetValue(o.Width),
        Height = r.GetValue(o.Height),
        Fullscreen = r.GetValue(o.Fullscreen),
        DataDir = r.GetValue(o.DataDir),
        Dev = r.GetValue(o.Dev),
        Seed = r.GetValue(o.Seed),
        Level = r.GetValue(o.Level),
        Autoplay = r.GetValue(o.Autoplay),
        Levels = r.GetValue(o.Levels),
        RecordPath = r.GetValue(o.Record),
        ReplayPath = r.GetValue(o.Replay),
        Sandbox = r.GetResult(o.Sandbox) is not null,
        SandboxName = r.GetValue(o.Sandbox),
        Verbose = r.GetValue(o.Verbose),
    };

    /// <summary>The option objects, kept together so parsing and reading agree.</summary>
    private sealed class Options
    {
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (needs --frames)." };
        public readonly Option<int> Frames = new("--frames") { Description = "Exit after N frames (0: run until the window closes)." };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of frame --at-frame to FILE and exit." };
        public readonly Option<int> AtFrame = new("--at-frame") { Description = "Frame (1-based) captured by --screenshot.", DefaultValueFactory = _ => 1 };
        public readonly Option<int> Width = new("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        public readonly Option<int> Height = new("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen." };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder of the saved progress (default: the user's data folder)." };
        public readonly Option<bool> Dev = new("--dev") { Description = "Development build: debug messages and the overlay (F3)." };
        public readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random numbers." };
        public readonly Option<int?> Level = new("--level") { Description = "Start at this level (0-based)." };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the autopilot play." };
        public readonly Option<int> Levels = new("--levels") { Description = "With --autoplay: play N levels, print one line for each and exit." };
        public readonly Option<string?> Record = new("--record") { Description = "Write the input of every frame, with the seed, to FILE." };
        public readonly Option<string?> Replay = new("--replay") { Description = "Play FILE back headless and print the final state hash." };
        public readonly Option<string?> Sandbox = new("--sandbox")
        {
            Description = "Show the engine sandbox scene instead of the game; '--sandbox dragon' shows the dragon scene.",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public readonly Option<bool> Verbose = new("--verbose") { Description = "Also print raylib's own information messages." };

        /// <summary>What an option's value may be, for the one-line error.</summary>
        public string Accepts(Option option) => option switch
        {
            _ when option == Frames => "a whole number of frames, 0 or more",
            _ when option == AtFrame => "a frame number, 1 or more",
            _ when option == Width || option == Height => "a size in pixels from 64 to 16384",
            _ when option == Seed => "a whole number",
            _ when option == Level => "a level number, 0 or more",
            _ when option == Screenshot => "a file path ending in .png",
            _ when option == DataDir => "a folder path",
            _ when option == Sandbox => $"no name or one of: {SandboxScenes.KnownNames}",
            _ when option == Sandbox => "no value or a sandbox scene name",
            _ when option == Levels => "a number of levels, 1 or more",
            _ when option == Record || option == Replay => "a file path",
            Option<bool> => "no value (or true or false)",
            _ => "a value",
        };

        public void AddTo(Command command)
        {
            command.Options.Add(Headless);
            command.Options.Add(Frames);
            command.Options.Add(Screenshot);
            command.Options.Add(AtFrame);
            command.Options.Add(Width);
            command.Options.Add(Height);
            command.Options.Add(Fullscreen);
            command.Options.Add(DataDir);
            command.Options.Add(Dev);
            command.Options.Add(Seed);
            command.Options.Add(Level);
            command.Options.Add(Autoplay);
            command.Options.Add(Levels);
            command.Options.Add(Record);
            command.Options.Add(Replay);
            command.Options.Add(Sandbox);
            command.Options.Add(Verbose);
        }
    }
}
