using Emberwake.Engine.Storage;

namespace Emberwake.Desktop;

/// <summary>
/// The paths a run writes to, checked, and the data folder's lock, taken before anything is written there; or
/// why the run cannot go on (the line it prints and its exit code).
/// </summary>
public sealed class DataFolderAccess : IDisposable
{
    private DataFolderAccess(DataFolderLock? folderLock, string? refusal, int exitCode)
    {
        Lock = folderLock;
        Refusal = refusal;
        ExitCode = exitCode;
    }

    /// <summary>The folder's lock, held until <see cref="Dispose"/>; null when refused.</summary>
    public DataFolderLock? Lock { get; }

    /// <summary>The line to print on the error output when the run cannot go on; null when it can.</summary>
    public string? Refusal { get; }

    /// <summary>The exit code that goes with <see cref="Refusal"/>.</summary>
    public int ExitCode { get; }

    /// <summary>Checks the screenshot's path and the data folder (exit 2), then takes the folder's lock (exit 4 when another program has it).</summary>
    public static DataFolderAccess Open(DesktopOptions options)
    {
        if (options.ScreenshotPath is not null && StartupChecks.ScreenshotProblem(options.ScreenshotPath) is { } shot)
        {
            return Refused(DesktopCommandLine.UsageLine(shot), ExitCodes.Usage);
        }

        if (StartupChecks.DataFolderProblem(options) is { } data)
        {
            return Refused(DesktopCommandLine.UsageLine(data), ExitCodes.Usage);
        }

        var folder = StartupChecks.DataFolderOf(options);
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(DesktopCommandLine.UsageLine($"the data folder '{folder}' cannot be locked ({e.Message})"), ExitCodes.Usage);
        }

        return folderLock is null
            ? Refused($"Emberwake is already running with the data folder '{folder}'; close it first or pass another --data-dir.", ExitCodes.AlreadyRunning)
            : new DataFolderAccess(folderLock, null, ExitCodes.Ok);
    }

    /// <summary>Prints <see cref="Refusal"/> and returns its exit code.</summary>
    public int Refuse()
    {
        Console.Error.WriteLine(Refusal);
        return ExitCode;
    }

    public void Dispose() => Lock?.Dispose();

    private static DataFolderAccess Refused(string line, int exitCode) => new(null, line, exitCode);
}
