/*
 * Copies the shipped data into a temporary folder, where a test edits files through Replace or
 * FileAt, and deletes that folder on Dispose.
 */
using Emberwake.Content.Loading;

namespace Emberwake.Content.Tests.Loading;

/// <summary>A private copy of the shipped data folder that a test may break.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        // The GUID gives each instance its own folder, so tests running at once do not edit each
        // other's files.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "emberwake-data-" + Guid.NewGuid().ToString("N"));
        Copy(ContentLoader.DefaultFolder, Path);
    }

    public string Path { get; }

    public string FileAt(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Replaces the first occurrence of <paramref name="from"/> in a file; fails when it is not there.</summary>
    public void Replace(string relative, string from, string to)
    {
        var file = FileAt(relative);
        var text = File.ReadAllText(file);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is not in {relative}");
        // Spliced by index because string.Replace would change every occurrence, and a breakage
        // must hit one place only.
        File.WriteAllText(file, string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length)));
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
        }
    }

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as from a file still open, leaves the
        // folder behind instead of failing the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
