/*
 * Runs the built desktop program through the dotnet host and returns its exit code with everything
 * it printed. The public Run overloads choose the data folder and remove it afterwards, while
 * RunIn builds the process, drains its output and enforces the time limit. DllPath finds the
 * program anew for each run.
 */
using System.Diagnostics;

namespace Emberwake.Desktop.Tests;

/// <summary>
/// Starts the built Emberwake program as a separate process, as a player would. Unless the arguments name
/// a --data-dir, each run gets a fresh temporary one, so a test never touches the user's saved progress.
/// </summary>
public static class DesktopProgram
{
    /// <summary>A guard against a hung window, not a timing assertion.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string DllPath
    {
        get
        {
            // A copy beside the tests wins; otherwise the search climbs to the folder holding the
            // solution file and looks in the build output, Release before Debug, so a Release
            // build is used even when a Debug one is newer.
            var next = Path.Combine(AppContext.BaseDirectory, "Emberwake.dll");
            if (File.Exists(next))
            {
                return next;
            }

            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Emberwake.sln")))
            {
                dir = dir.Parent;
            }

            if (dir is not null)
            {
                foreach (var config in new[] { "Release", "Debug" })
                {
                    var built = Path.Combine(dir.FullName, "src", "Emberwake.Desktop", "bin", config, "net10.0", "Emberwake.dll");
                    if (File.Exists(built))
                    {
                        return built;
                    }
                }
            }

            throw new FileNotFoundException("Emberwake.dll was not found next to the tests or under src/Emberwake.Desktop/bin.");
        }
    }

    public static (int ExitCode, string Output) Run(params string[] args) => Run(environment: null, args);

    /// <summary>Runs with <paramref name="environment"/> overriding variables (a null value removes one).</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // Null means the caller named its own folder, which is then neither replaced nor deleted
        // here.
        var dataDir = Array.IndexOf(args, "--data-dir") >= 0 ? null : Path.Combine(Path.GetTempPath(), "emberwake-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunIn(environment, dataDir is null ? args : ["--data-dir", dataDir, .. args]);
        }
        finally
        {
            // A run that ended before creating its folder leaves nothing to delete, and
            // Directory.Delete would throw and hide the real outcome.
            if (dataDir is not null && Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static (int ExitCode, string Output) RunIn(IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The start info begins with this process's own variables, so the overrides change only
        // the names they list.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        start.ArgumentList.Add(DllPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
        // Both pipes are read while the program runs; if they were read only after the wait, a
        // full pipe would block the program and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // Disposing a Process doesn't stop it, so a hung run is killed with its children
            // before the exception leaves.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Emberwake {string.Join(' ', args)} did not exit within {Timeout}.");
        }

        // Standard error follows all of standard output, so the combined text doesn't keep the
        // order in which lines were printed across the two.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
