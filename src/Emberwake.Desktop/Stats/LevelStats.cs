namespace Emberwake.Desktop.Stats;

/// <summary>One level's figures from the analytics: runs started, won, lost, and the recorded play times.</summary>
public sealed class LevelStats(string level)
{
    public string Level { get; } = level;

    public int Plays { get; set; }

    public int Wins { get; set; }

    public int Losses { get; set; }

    public List<double> Durations { get; } = [];

    /// <summary>The median play time in seconds, or null with none recorded.</summary>
    public double? MedianDuration
    {
        get
        {
            if (Durations.Count == 0)
            {
                return null;
            }

            var sorted = Durations.ToArray();
            Array.Sort(sorted);
            var mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
        }
    }
}
