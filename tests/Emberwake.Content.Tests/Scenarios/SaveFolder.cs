namespace Emberwake.Content.Tests.Scenarios;

/// <summary>A fresh user data folder (the saved store and the analytics file), removed afterwards.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "emberwake-save-" + Guid.NewGuid().ToString("N"));

    /// <summary>The analytics lines written so far, one JSON object each.</summary>
    public IReadOnlyList<string> AnalyticsLines()
    {
        var file = System.IO.Path.Combine(Path, Game.Flow.PublisherSdk.FileName);
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
