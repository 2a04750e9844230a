using Emberwake.Desktop.Stats;
using Emberwake.Engine.Storage;

namespace Emberwake.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == StatsCommand.Name ? StatsCommand.Run(args[1..], Console.Out) : DesktopCommandLine.Invoke(args, Run);

    private static int Run(DesktopOptions options)
    {
        // Every path is checked before a window opens, so a mistake is reported at once.
        if (options.ScreenshotPath is not null && StartupChecks.ScreenshotProblem(options.ScreenshotPath) is { } shot)
        {
            return DesktopCommandLine.Refuse(shot);
        }

        if (StartupChecks.DataFolderProblem(options) is { } data)
        {
            return DesktopCommandLine.Refuse(data);
        }

        var folder = StartupChecks.DataFolderOf(options);
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DesktopCommandLine.Refuse($"the data folder '{folder}' cannot be locked ({e.Message})");
        }

        if (folderLock is null)
        {
            Console.Error.WriteLine(
                "Emberwake is already running with the data folder '{0}'; close it first or pass another --data-dir.", folder);
            return ExitCodes.AlreadyRunning;
        }

        using (folderLock)
        {
            // A replay always plays headless: it is a check, and its time steps are the recording's.
            if (options.Headless || options.ReplayPath is not null)
            {
                return HeadlessRunner.Run(options);
            }

            if (!DisplayProbe.HasDisplay())
            {
                Console.Error.WriteLine(DisplayProbe.MissingDisplayMessage);
                return ExitCodes.NoDisplay;
            }

            return WindowRunner.Run(options);
        }
    }
}
