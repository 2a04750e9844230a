/*
 * Loads the default data folder through ContentLoader and pins down the result: exact counts,
 * names and scales in one test, ranges for each level in the other. Both start from Shipped, which
 * fails with the loader's own error list, so a broken file shows its message rather than a wrong
 * count.
 */
using Emberwake.Content.Loading;

namespace Emberwake.Content.Tests.Loading;

/// <summary>Every shipped data file loads cleanly and the levels keep to the design's ranges.</summary>
public class ContentCheckTests
{
    private static ContentSet Shipped()
    {
        var result = ContentLoader.Load(ContentLoader.DefaultFolder);
        Assert.True(result.Succeeded, string.Join(Environment.NewLine, result.Errors));
        return result.Content!;
    }

    [Fact]
    public void Every_shipped_file_loads_without_a_problem()
    {
        var content = Shipped();
        Assert.Equal(12, content.Levels.Count);
        Assert.Equal(["Meadow", "Canyon", "Frost"], content.Themes.Select(t => t.Name));
        Assert.Equal(["Hatchling", "Drake", "Wyvern", "Elder"], content.Dragons[0].Forms.Select(f => f.Name));
        Assert.Equal([1.0f, 1.35f, 1.75f, 2.2f], content.Dragons[0].Forms.Select(f => f.Scale));
        Assert.Equal(["Spearman", "Archer", "Mage"], content.Enemies.Select(e => e.Name));
    }

    [Fact]
    public void Levels_keep_to_the_design_and_grow_harder()
    {
        var content = Shipped();
        var previousObstacles = 0;
        foreach (var level in content.Levels)
        {
            var length = PolylineLength(level.Track.Points);
            Assert.InRange(length, 350f, 550f);
            Assert.InRange(level.Obstacles.Count, 16, 24);
            // Compares with the level before, so the order of content.Levels matters; an equal
            // count passes.
            Assert.True(level.Obstacles.Count >= previousObstacles, level.Name);
            previousObstacles = level.Obstacles.Count;
            var manned = level.Obstacles.Count(o => o.Soldiers.Count > 0);
            // The cast avoids integer division, which would give 0: 5 manned obstacles of 20 make
            // 0.25, still accepted because both ends are included.
            Assert.InRange(manned / (float)level.Obstacles.Count, 0.25f, 0.5f);
            Assert.InRange(level.Pickups.Count, 6, 10);
            Assert.All(level.Pickups, p => Assert.InRange(p.Count, 5, 9));
            var arena = level.Arena!;
            Assert.InRange(arena.Obstacles.Count, 6, 10);
            var soldiers = arena.Soldiers.Count + arena.Obstacles.Sum(o => o.Soldiers.Count);
            Assert.InRange(soldiers, 4, 8);
        }
    }

    /// <summary>
    /// Sums the segments over x and z only, indexes 0 and 2; (0,0,0) to (3,9,4) gives 5. Fewer than
    /// two points give 0.
    /// </summary>
    private static float PolylineLength(List<float[]> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var dx = points[i][0] - points[i - 1][0];
            var dz = points[i][2] - points[i - 1][2];
            length += MathF.Sqrt((dx * dx) + (dz * dz));
        }

        return length;
    }
}
