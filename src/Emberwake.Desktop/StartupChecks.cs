using Emberwake.Engine.Storage;

namespace Emberwake.Desktop;

/// <summary>
/// Checks, before any window opens, the paths the command line named, so a mistake is reported at once
/// and in plain words rather than after the first frames or as lost progress.
/// </summary>
public static class StartupChecks
{
    /// <summary>The folder the saved progress lives in: --data-dir, else the environment setting, else the user's folder.</summary>
    public static string DataFolderOf(DesktopOptions options) =>
        options.DataDir is null ? PersistentStore.DefaultFolder() : Path.GetFullPath(options.DataDir);

    /// <summary>Why the screenshot cannot be written to <paramref name="path"/>, or null when it can.</summary>
    public static string? ScreenshotProblem(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot '{path}' must be a file name ending in .png";
        }

        string folder;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"--screenshot '{path}' is a folder; it takes a file name ending in .png";
            }

            folder = Path.GetDirectoryName(full) ?? full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot '{path}' is not a usable path ({e.Message})";
        }

        return WritableFolderProblem(folder) is { } problem ? $"--screenshot '{path}': {problem}" : null;
    }

    /// <summary>Why the data folder cannot hold the saved progress, or null when it can.</summary>
    public static string? DataFolderProblem(DesktopOptions options)
    {
        var source = options.DataDir is not null ? "--data-dir"
            : string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PersistentStore.FolderSetting)) ? "the data folder"
            : PersistentStore.FolderSetting;
        string folder;
        try
        {
            folder = DataFolderOf(options);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{source} '{options.DataDir}' is not a usable path ({e.Message})";
        }

        if (File.Exists(folder))
        {
            return $"{source} '{folder}' is a file, not a folder";
        }

        return WritableFolderProblem(folder) is { } problem ? $"{source} '{folder}': {problem}" : null;
    }

    /// <summary>Creates the folder when missing and proves it takes a new file.</summary>
    private static string? WritableFolderProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder cannot be created ({e.Message})";
        }

        var probe = Path.Combine(folder, ".emberwake-write-test-" + Environment.ProcessId);
        try
        {
            using var _ = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder cannot be written ({e.Message})";
        }
    }
}
