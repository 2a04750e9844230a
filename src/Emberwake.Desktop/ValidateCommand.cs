using System.CommandLine;
using Emberwake.Content.Loading;

namespace Emberwake.Desktop;

/// <summary>
/// `validate [DIR]`: checks a folder of data files (default: the data shipped beside the program) without
/// opening a window, printing each problem as file, JSON path and problem.
/// </summary>
public static class ValidateCommand
{
    public const string Name = "validate";

    public static Command Create()
    {
        var folder = new Argument<string?>("DIR")
        {
            Description = "The data folder to check (default: the data shipped with the program).",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var command = new Command(Name, "Check a folder of data files and report every problem with its file and place.");
        command.Arguments.Add(folder);
        command.SetAction(result => Run(result.GetValue(folder), Console.Out, Console.Error));
        return command;
    }

    /// <summary>
    /// <see cref="ExitCodes.Ok"/> when every file is valid, <see cref="ExitCodes.InvalidContent"/> when any is not,
    /// <see cref="ExitCodes.Usage"/> when <paramref name="folder"/> is not a folder at all.
    /// </summary>
    public static int Run(string? folder, TextWriter output, TextWriter errors)
    {
        if (folder is not null && string.IsNullOrWhiteSpace(folder))
        {
            return DesktopCommandLine.Refuse("validate needs a folder path");
        }

        var path = folder is null ? ContentLoader.DefaultFolder : Path.GetFullPath(folder);
        if (!Directory.Exists(path))
        {
            return DesktopCommandLine.Refuse($"validate: '{path}' is not a folder");
        }

        return ContentValidation.Run(path, output, errors) == 0 ? ExitCodes.Ok : ExitCodes.InvalidContent;
    }
}
