/*
 * Turns a data folder into one ContentSet, or into a list of problems. Load reads the four top
 * files first, runs the rule classes over those that parsed, then reads and checks the levels that
 * the game file names. Each step appends to one shared error list instead of throwing, so a single
 * run reports problems from several files at once. The set is built only when that list is still
 * empty, and this lets the last step resolve names without checking them again. LoadLevel takes
 * the same read-then-check path for one level file.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Emberwake.Content.Loading;

/// <summary>
/// Reads the data folder: game.json, themes.json, dragons.json, enemies.json and the level files that
/// game.json lists under levels/. Every file is read and checked; any problem leaves no content, so the
/// game never starts on half-read data.
/// </summary>
public static class ContentLoader
{
    public const string GameFileName = "game.json";
    public const string ThemesFileName = "themes.json";
    public const string DragonsFileName = "dragons.json";
    public const string EnemiesFileName = "enemies.json";
    public const string LevelsFolder = "levels";

    /// <summary>The data shipped beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Data");

    public static ContentLoadResult Load(string folder)
    {
        // Shared by each reader and FileChecker below; its count decides at the end whether any
        // content is returned.
        var errors = new List<ContentError>();
        var themes = Read(folder, ThemesFileName, ContentJsonContext.Default.ThemesFile, errors);
        var dragons = Read(folder, DragonsFileName, ContentJsonContext.Default.DragonsFile, errors);
        var enemies = Read(folder, EnemiesFileName, ContentJsonContext.Default.EnemiesFile, errors);
        var game = Read(folder, GameFileName, ContentJsonContext.Default.GameFile, errors);
        if (themes is not null)
        {
            LookRules.CheckThemes(themes, new FileChecker(ThemesFileName, errors));
        }

        if (dragons is not null)
        {
            LookRules.CheckDragons(dragons, new FileChecker(DragonsFileName, errors));
        }

        if (enemies is not null)
        {
            LookRules.CheckEnemies(enemies, new FileChecker(EnemiesFileName, errors));
        }

        var levels = new List<LevelFile>();
        if (game is not null)
        {
            // Runs even when one of the other files failed to load; GameRules takes null for those
            // and skips the lookups that need them.
            GameRules.Check(game, new FileChecker(GameFileName, errors), themes, dragons, enemies);
            ReadLevels(folder, game, levels, errors);
        }

        // ReadFile adds an error whenever it returns null, so the count already covers unread
        // files; the null tests let the code below use the four values as non-null. A level that
        // broke a rule is in the levels list by now, but its error stops the set here.
        if (errors.Count > 0 || game is null || themes is null || dragons is null || enemies is null)
        {
            return new ContentLoadResult(null, errors);
        }

        var content = new ContentSet
        {
            Folder = folder,
            Game = game,
            Themes = Ordered(game.Themes, themes.Themes, static t => t.Name),
            Dragons = Ordered(game.Dragons, dragons.Dragons, static d => d.Name),
            Enemies = Ordered(game.Enemies, enemies.Skins, static e => e.Name),
            Levels = levels,
        };
        return new ContentLoadResult(content, errors);
    }

    /// <summary>Reads and checks one level file on its own (for tools and tests).</summary>
    public static LevelFile? LoadLevel(string path, List<ContentError> errors)
    {
        var level = ReadFile(path, Path.GetFileName(path), ContentJsonContext.Default.LevelFile, errors);
        if (level is not null)
        {
            var check = new FileChecker(Path.GetFileName(path), errors);
            LevelRules.Check(level, check);
            if (check.ErrorCount > 0)
            {
                return null;
            }
        }

        return level;
    }

    /// <summary>
    /// Appends levels in the order the game file lists them, which is the play order ContentSet
    /// promises. A bad name or unreadable file is recorded and the loop goes on, so later levels
    /// are still checked.
    /// </summary>
    private static void ReadLevels(string folder, GameFile game, List<LevelFile> levels, List<ContentError> errors)
    {
        for (var i = 0; i < game.Levels.Count; i++)
        {
            var name = game.Levels[i];
            var relative = LevelsFolder + "/" + name + ".json";
            if (!IsPlainName(name))
            {
                // Reported against the game file at the entry's index, since the fault lies in the
                // name and no level file is opened for it.
                errors.Add(new ContentError(GameFileName, FileChecker.Index("$.levels", i), $"'{name}' is not a plain file name"));
                continue;
            }

            var level = ReadFile(Path.Combine(folder, LevelsFolder, name + ".json"), relative, ContentJsonContext.Default.LevelFile, errors);
            if (level is not null)
            {
                LevelRules.Check(level, new FileChecker(relative, errors));
                levels.Add(level);
            }
        }
    }

    // Level names come from a data file: keep them inside the levels folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != "..";

    private static T? Read<T>(string folder, string name, JsonTypeInfo<T> info, List<ContentError> errors) where T : class =>
        ReadFile(Path.Combine(folder, name), name, info, errors);

    /// <summary>
    /// Returns the parsed value, or null with exactly one error added. Malformed JSON, I/O failures
    /// and denied access become errors; other exception types pass through to the caller.
    /// </summary>
    private static T? ReadFile<T>(string path, string relative, JsonTypeInfo<T> info, List<ContentError> errors) where T : class
    {
        try
        {
            using var stream = File.OpenRead(path);
            var value = JsonSerializer.Deserialize(stream, info);
            if (value is null)
            {
                errors.Add(new ContentError(relative, "$", "the file holds null"));
            }

            return value;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1})" : string.Empty;
            errors.Add(new ContentError(relative, e.Path ?? "$", FirstSentence(e.Message) + where));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(relative, "$", e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message));
        }

        return null;
    }

    // The serializer's own message repeats the path and position; keep its first sentence.
    private static string FirstSentence(string message)
    {
        // For "Bad value. Path: $.name | LineNumber: 3" this keeps "Bad value."; a message without
        // the marker is kept whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    /// <summary>
    /// Picks the items that are named, in the order of the names: names B, A over items A, B, C
    /// give B, A, and C is left out. If two items share a name, the first is taken.
    /// </summary>
    private static List<T> Ordered<T>(List<string> names, List<T> items, Func<T, string> nameOf)
    {
        var result = new List<T>(names.Count);
        foreach (var name in names)
        {
            // The null-forgiving mark holds because GameRules has reported any name without a
            // match, and Load returns before this point when there are errors.
            result.Add(items.Find(i => nameOf(i) == name)!);
        }

        return result;
    }
}
