namespace Emberwake.Content.Loading;

/// <summary>Every data file of the game, read and validated: nothing here is half-read.</summary>
public sealed class ContentSet
{
    public required string Folder { get; init; }
    public required GameFile Game { get; init; }
    public required IReadOnlyList<ThemeFile> Themes { get; init; }
    public required IReadOnlyList<DragonFile> Dragons { get; init; }
    public required IReadOnlyList<EnemyFile> Enemies { get; init; }

    /// <summary>The levels in play order (the order game.json lists them).</summary>
    public required IReadOnlyList<LevelFile> Levels { get; init; }

    public ThemeFile? FindTheme(string name) => Find(Themes, name, static t => t.Name);

    public DragonFile? FindDragon(string name) => Find(Dragons, name, static d => d.Name);

    public EnemyFile? FindEnemy(string name) => Find(Enemies, name, static e => e.Name);

    private static T? Find<T>(IReadOnlyList<T> items, string name, Func<T, string> nameOf) where T : class
    {
        foreach (var item in items)
        {
            if (string.Equals(nameOf(item), name, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }
}
