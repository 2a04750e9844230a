using Emberwake.Desktop.Stats;

namespace Emberwake.Desktop;

public static class Program
{
    // Everyday command lines skip the parser library, whose first use would hold up the window (QuickCommandLine).
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == StatsCommand.Name ? StatsCommand.Run(args[1..], Console.Out)
        : QuickCommandLine.TryRead(args) is { } options ? RunOrReport(options)
        : DesktopCommandLine.Invoke(args, Run);

    /// <summary>Runs options read without the parser library; what escapes is reported as the library reports it.</summary>
    private static int RunOrReport(DesktopOptions options)
    {
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            return DesktopCommandLine.ReportUnhandled(e);
        }
    }

    private static int Run(DesktopOptions options)
    {
        // A replay always plays headless: it is a check, and its time steps are the recording's.
        if (options.Headless || options.ReplayPath is not null)
        {
            // Every path is checked before anything runs, so a mistake is reported at once.
            using var access = DataFolderAccess.Open(options);
            return access.Refusal is not null ? access.Refuse() : HeadlessRunner.Run(options);
        }

        // The window's start checks the same paths on a worker while the window opens (WindowRunner).
        return WindowRunner.Run(options);
    }
}
