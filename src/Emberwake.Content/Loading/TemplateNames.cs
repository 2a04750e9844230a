/*
 * Holds the obstacle names and answers whether a given name is one of them. The lookup walks the
 * same list that callers can read, so a new constant counts only once it is also put in that list.
 */
namespace Emberwake.Content.Loading;

/// <summary>The obstacle templates a level file may name.</summary>
public static class TemplateNames
{
    public const string TimberTower = "TimberTower";
    public const string Watchtower = "Watchtower";
    public const string StoneWall = "StoneWall";
    public const string Hut = "Hut";
    public const string Crate = "Crate";

    public static readonly IReadOnlyList<string> Obstacles = [TimberTower, Watchtower, StoneWall, Hut, Crate];

    /// <summary>
    /// Ordinal comparison makes case matter: "Hut" passes, while "hut", an empty name and null give
    /// false.
    /// </summary>
    public static bool IsObstacle(string name)
    {
        foreach (var known in Obstacles)
        {
            if (string.Equals(known, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
