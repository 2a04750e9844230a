/*
 * Runs the program's validate command on the shipped data, on a deliberately damaged copy and on a
 * missing folder, and checks exit codes and reported places. CopyShippedData fills the test's own
 * temp folder, so the damage never touches the shipped files, and Dispose removes it afterwards.
 */
using System.Text.RegularExpressions;

namespace Emberwake.Desktop.Tests;

/// <summary>`validate [DIR]` through the real program: the shipped data passes, a broken folder names file, place and problem.</summary>
public sealed class ValidateCommandTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. CopyShippedData creates the folder, and the other tests leave it
    /// absent, hence the check in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberwake-validate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_data_is_valid_and_exits_0()
    {
        var (exitCode, output) = DesktopProgram.Run("validate");

        Assert.Equal(ExitCodes.Ok, exitCode);
        // The count is pinned to the shipped data, so adding or removing a level means changing it
        // here.
        Assert.Contains("12 levels", output, StringComparison.Ordinal);
        Assert.Contains("all valid", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_folder_lists_each_problem_with_file_and_json_path_and_exits_5()
    {
        CopyShippedData();
        var level = Path.Combine(_folder, "levels", "level01.json");
        // Singleline lets the lazy match run across line breaks to the first "]" followed by "],",
        // the end of the points array. One point is still well-formed JSON, so the complaint must
        // be about content, at $.track.points.
        File.WriteAllText(level, Regex.Replace(File.ReadAllText(level), @"""points"": \[.*?\]\s*\],", "\"points\": [[0, 0, 0]],", RegexOptions.Singleline));
        var themes = Path.Combine(_folder, "themes.json");
        // The text stops inside the array, so it cannot be parsed and the problem is reported at
        // the root, "$".
        File.WriteAllText(themes, "{ \"themes\": [ ");

        var (exitCode, output) = DesktopProgram.Run("validate", _folder);

        Assert.Equal(ExitCodes.InvalidContent, exitCode);
        Assert.Contains("themes.json: $", output, StringComparison.Ordinal);
        Assert.Contains("levels/level01.json: $.track.points: ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("all valid", output, StringComparison.Ordinal);
        // .NET stack trace lines begin this way, so none may reach the user.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_a_command_line_error()
    {
        var (exitCode, output) = DesktopProgram.Run("validate", Path.Combine(_folder, "missing"));

        Assert.Equal(ExitCodes.Usage, exitCode);
        Assert.Contains("is not a folder; see --help", output, StringComparison.Ordinal);
    }

    private void CopyShippedData()
    {
        var shipped = Path.Combine(Path.GetDirectoryName(DesktopProgram.DllPath)!, "Data");
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_folder, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so subfolders such as levels must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
