/*
 * Run turns the arguments into a folder, streams the older and current files through Add one line
 * at a time, then hands the finished tallies to Print. Add parses a line as JSON and updates the
 * LevelStats that For finds or creates in the one dictionary shared by both files, so a level's
 * figures span them. Printing waits until reading has ended, so a read error leaves no partial
 * table.
 */
using System.Globalization;
using System.Text.Json;
using Emberwake.Engine.Storage;
using Emberwake.Game.Flow;

namespace Emberwake.Desktop.Stats;

/// <summary>
/// <c>emberwake stats [--data-dir DIR]</c>: reads the analytics file of the data folder (the rolled-over older
/// file first) and prints, per level, the plays, wins, losses and median play time. Lines that are not the
/// game's events are skipped and counted, never fatal.
/// </summary>
public static class StatsCommand
{
    public const string Name = "stats";
    private const string DurationPrefix = "LevelDuration:";

    public static int Run(string[] args, TextWriter output)
    {
        string? folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The option needs a non-blank value after it; a trailing "--data-dir" falls to the
            // usage error. When it is repeated, the last folder wins.
            if (args[i] == "--data-dir" && i + 1 < args.Length && !string.IsNullOrWhiteSpace(args[i + 1]))
            {
                folder = args[++i];
            }
            else
            {
                Console.Error.WriteLine("emberwake: stats takes only --data-dir FOLDER, not '{0}'", args[i]);
                return ExitCodes.Usage;
            }
        }

        folder ??= PersistentStore.DefaultFolder();
        var current = Path.Combine(folder, PublisherSdk.FileName);
        // A name such as "events.jsonl" would give "events.1.jsonl".
        var older = Path.Combine(folder, Path.GetFileNameWithoutExtension(PublisherSdk.FileName) + ".1.jsonl");
        if (!File.Exists(current) && !File.Exists(older))
        {
            output.WriteLine("No analytics in {0} yet: play a level first.", folder);
            return ExitCodes.Ok;
        }

        // Ordinal order fixes the row order: "Level_10" comes before "Level_2".
        var levels = new SortedDictionary<string, LevelStats>(StringComparer.Ordinal);
        var skipped = 0;
        try
        {
            foreach (var path in new[] { older, current })
            {
                if (File.Exists(path))
                {
                    // ReadLines opens and reads lazily, so its I/O errors surface inside this loop
                    // and must be caught around it.
                    foreach (var line in File.ReadLines(path))
                    {
                        skipped += Add(levels, line) ? 0 : 1;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("emberwake: cannot read the analytics in '{0}': {1}", folder, e.Message);
            return ExitCodes.Failure;
        }

        Print(levels.Values, output);
        if (skipped > 0)
        {
            output.WriteLine("({0} line{1} skipped: not an analytics event)", skipped, skipped == 1 ? "" : "s");
        }

        return ExitCodes.Ok;
    }

    public static void Print(IEnumerable<LevelStats> levels, TextWriter output)
    {
        output.WriteLine("{0,-10} {1,6} {2,6} {3,7} {4,12}", "level", "plays", "wins", "losses", "median (s)");
        foreach (var s in levels)
        {
            // The invariant culture keeps a decimal point on every system; a level without
            // recorded times shows "-".
            var median = s.MedianDuration is { } m ? m.ToString("0.0", CultureInfo.InvariantCulture) : "-";
            output.WriteLine("{0,-10} {1,6} {2,6} {3,7} {4,12}", s.Level, s.Plays, s.Wins, s.Losses, median);
        }
    }

    /// <summary>Counts one line into <paramref name="levels"/>; false for a line that is no game event.</summary>
    public static bool Add(IDictionary<string, LevelStats> levels, string line)
    {
        // A blank line returns true, so it is not reported as skipped.
        if (string.IsNullOrWhiteSpace(line))
        {
            return true;
        }

        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var type))
            {
                return false;
            }

            if (type.ValueEquals("progression") && Text(root, "progression") is { } level && Text(root, "status") is { } status)
            {
                // The row is created before the status is looked at, so an unknown status still
                // lists the level, with nothing counted.
                var s = For(levels, level);
                switch (status)
                {
                    case nameof(ProgressionStatus.Start):
                        s.Plays++;
                        break;
                    case nameof(ProgressionStatus.Complete):
                        s.Wins++;
                        break;
                    case nameof(ProgressionStatus.Fail):
                        s.Losses++;
                        break;
                }

                return true;
            }

            // Any design event with a string name is accepted; only a duration with a finite
            // number adds data.
            if (type.ValueEquals("design") && Text(root, "event") is { } name)
            {
                // "LevelDuration:Completed:Level_001" and "LevelDuration:Failed:Level_001".
                if (name.StartsWith(DurationPrefix, StringComparison.Ordinal) && name.LastIndexOf(':') is var colon and > 0
                    && root.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.Number
                    && value.TryGetDouble(out var seconds) && double.IsFinite(seconds))
                {
                    // In "LevelDuration:Completed:Level_001" the last colon is at index 23, so the
                    // level is the text from 24, "Level_001". Won and lost runs share one list, so
                    // the median covers both.
                    For(levels, name[(colon + 1)..]).Durations.Add(seconds);
                }

                return true;
            }

            return false;
        }
        catch (JsonException)
        {
            // Malformed JSON, such as a line cut off mid-write, counts as skipped.
            return false;
        }
    }

    /// <summary>
    /// Null covers both a missing property and a non-string value, which makes the caller's pattern
    /// fail.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Creates the entry on first sight, so a duration may arrive before its level's start event.
    /// </summary>
    private static LevelStats For(IDictionary<string, LevelStats> levels, string level)
    {
        if (!levels.TryGetValue(level, out var s))
        {
            s = new LevelStats(level);
            levels.Add(level, s);
        }

        return s;
    }
}
