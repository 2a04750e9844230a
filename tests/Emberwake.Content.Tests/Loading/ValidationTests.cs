/*
 * Feeds ContentLoader.Load broken data and checks the errors it returns. The Breakages table swaps
 * one piece of text per row in a fresh DataFolder; the short track, the malformed JSON and the
 * missing folder have tests of their own. The texts to replace must match the shipped files
 * exactly, since DataFolder.Replace fails when one is not found, so retuning or reformatting a
 * data file can require a change here.
 */
using Emberwake.Content.Loading;

namespace Emberwake.Content.Tests.Loading;

/// <summary>A broken data file is reported with its file, its JSON path and the problem, and nothing loads.</summary>
public class ValidationTests
{
    /// <summary>
    /// Indexes in the expected paths count from zero. Swapping 10 and 30 gives [0, 30, 10, 60],
    /// where entry 2 is the first one below its predecessor, hence $.evolvePointsPerRank[2].
    /// </summary>
    public static TheoryData<string, string, string, string, string> Breakages() => new()
    {
        // file, text replaced, replacement, expected path, expected problem (part of it)
        { "levels/level01.json", "\"template\": \"TimberTower\"", "\"template\": \"Pagoda\"", "$.obstacles[0].template", "unknown template 'Pagoda'" },
        { "levels/level03.json", "\"points\": [", "\"points\": [[0, 0, 0]], \"unused\": [", "$.track.unused", "could not be mapped" },
        { "game.json", "[0, 10, 30, 60]", "[0, 30, 10, 60]", "$.evolvePointsPerRank[2]", "thresholds out of order" },
        { "game.json", "\"endSequenceDuration\": 15", "\"endSequenceDuration\": -2", "$.endSequenceDuration", "negative duration" },
        { "enemies.json", "\"fireRate\": 1.5", "\"fireRate\": -1.5", "$.skins[1].weapon.fireRate", "negative duration" },
        { "game.json", "\"themes\": [\"Meadow\", \"Canyon\", \"Frost\"]", "\"themes\": [\"Meadow\", \"Swamp\", \"Frost\"]", "$.themes[1]", "missing theme 'Swamp'" },
        { "game.json", "\"level12\"", "\"../game\"", "$.levels[11]", "not a plain file name" },
        { "game.json", "\"level12\"", "\"level13\"", "$", "file not found" },
        { "levels/level02.json", "\"name\": \"LevelEnd\"", "\"name\": \"Finish\"", "$.triggerGroups", "no trigger 'LevelEnd'" },
        { "dragons.json", "\"body\": \"#F28C28\"", "\"body\": \"orange\"", "$.dragons[0].forms[0].body", "not a colour" },
        { "levels/level04.json", "\"playerStart\": [0, -10]", "\"playerStart\": [0, -40]", "$.arena.playerStart", "outside the arena" },
        { "game.json", "\"playerHealth\": 100", "\"playerHealth\": \"lots\"", "$.playerHealth", "could not be converted" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_file_names_its_file_path_and_problem(string file, string from, string to, string path, string problem)
    {
        using var data = new DataFolder();
        data.Replace(file, from, to);

        var result = ContentLoader.Load(data.Path);

        Assert.False(result.Succeeded);
        Assert.Null(result.Content);
        // Renaming level12 to level13 edits game.json, but the error belongs to the file that is
        // now looked for, so this one row expects another file than the one it edits.
        var expectedFile = path == "$" && problem == "file not found" ? "levels/level13.json" : file;
        // Errors in other files are tolerated, but a second one in the expected file fails the
        // test.
        var error = Assert.Single(result.Errors, e => e.File == expectedFile);
        Assert.Equal(path, error.Path);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_track_of_fewer_than_two_points_is_an_error()
    {
        using var data = new DataFolder();
        var file = data.FileAt("levels/level05.json");
        var text = File.ReadAllText(file);
        var start = text.IndexOf("\"points\": [", StringComparison.Ordinal);
        var end = text.IndexOf("\"groundWidth\"", StringComparison.Ordinal);
        // Replaces everything from the points key up to the groundWidth key, so it relies on that
        // order in the file; a missing key gives -1 and the slice throws.
        File.WriteAllText(file, text[..start] + "\"points\": [[0, 0, 0]],\n    " + text[end..]);

        var result = ContentLoader.Load(data.Path);

        var error = Assert.Single(result.Errors);
        Assert.Equal(new ContentError("levels/level05.json", "$.track.points", "a track needs at least two points, has 1"), error);
    }

    [Fact]
    public void Malformed_json_reports_its_line_and_stops_the_load()
    {
        using var data = new DataFolder();
        // The replacement adds no line break, so the line number expected below depends only on
        // the layout of the shipped themes.json.
        data.Replace("themes.json", "\"name\": \"Canyon\",", "\"name\": \"Canyon\" \"oops\",");

        var result = ContentLoader.Load(data.Path);

        Assert.False(result.Succeeded);
        var error = Assert.Single(result.Errors);
        Assert.Equal("themes.json", error.File);
        Assert.StartsWith("$.themes[1]", error.Path, StringComparison.Ordinal);
        Assert.Contains("(line 4)", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_data_folder_is_reported_not_thrown()
    {
        // The GUID makes this a folder that does not exist; an exception from Load would fail the
        // test by itself.
        var result = ContentLoader.Load(Path.Combine(Path.GetTempPath(), "emberwake-no-such-" + Guid.NewGuid().ToString("N")));

        Assert.False(result.Succeeded);
        Assert.Contains(result.Errors, e => e.File == "game.json" && e.Problem == "file not found");
    }
}
