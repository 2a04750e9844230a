/*
 * Boots the game once for each level index and checks that the built scene has what play needs: an
 * end trigger, a start near the beginning of the track, an arena, and counts within set ranges.
 * Two more tests cover an index past the last level and the health of spawned soldiers.
 * GameFixture waits for the level to load, so the tests can read game.Level at once.
 */
using Emberwake.Content.Assets;
using Emberwake.Engine.Splines;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>Every shipped level builds into a level scene the game can play, and level numbers wrap.</summary>
public class LevelBuildTests
{
    /// <summary>
    /// The indices are listed by hand, so a new level is covered only once its index is added here.
    /// </summary>
    public static TheoryData<int> Levels() => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_its_end_trigger_spawn_arena_and_player_start(int index)
    {
        using var game = new GameFixture(index);
        var level = game.Level;

        Assert.Equal(ContentAssets.SceneName(index), level.SceneObject.Scene!.Name);
        var group = level.Spline!.FindTriggerGroup(Level.ProgressionGroupName);
        Assert.NotNull(group?.FindTrigger(Level.LevelEndTriggerName));
        Assert.InRange(level.Spline.Length, 350f, 560f);
        Assert.InRange(level.PlayerSpawnSplinePosition, 0.0, 0.05);
        var platform = level.EndSequencePlatform;
        Assert.NotNull(platform);
        Assert.NotNull(platform!.PlayerStart);
        // The arena's bottom wall has to start switched off.
        Assert.False(platform.bottomWall!.ActiveSelf);
        Assert.InRange(platform.Enemies.Count, 4, 8);
        Assert.InRange(platform.Damageables.Length, 10, 18);

        // Soldiers stand on about a third of the track's obstacles.
        var obstacles = level.SceneObject.Transform.Find("Obstacles")!.SceneObject.GetComponentsInChildren<Obstacle>();
        Assert.InRange(obstacles.Length, 16, 24);
        // One obstacle with soldiers is enough to pass.
        Assert.Contains(obstacles, o => o.Enemies.Count > 0);
        Assert.All(level.SceneObject.GetComponentsInChildren<CollectableCluster>(), c => Assert.InRange(c.controller!.Copies.Count, 5, 9));
        // Comes last, so it covers errors logged during boot and level building.
        Assert.Empty(game.Host.Messages(Engine.Logging.LogLevel.Error));
    }

    /// <summary>
    /// The scene wraps after twelve levels, so 12 gives level 0's scene. The theme does not wrap
    /// with it: it is Frost, not the Meadow of level 0.
    /// </summary>
    [Fact]
    public void Level_twelve_plays_the_first_level_in_the_third_theme()
    {
        using var game = new GameFixture(12);

        Assert.Equal(ContentAssets.SceneName(0), game.Level.SceneObject.Scene!.Name);
        Assert.Equal("Frost", LevelManager.Instance!.CurrentTheme!.Name);
    }

    [Fact]
    public void Spawned_soldiers_have_their_skins_health()
    {
        using var game = new GameFixture();
        // Keyed by skin name; a soldier whose skin is not listed makes the lookup throw and the
        // test fail, so a new skin needs an entry.
        var expected = new Dictionary<string, int> { ["Spearman"] = 10, ["Archer"] = 8, ["Mage"] = 12 };
        game.Host.Step();

        var enemies = game.Level.SceneObject.GetComponentsInChildren<Enemy>();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.Equal(expected[e.SkinData!.Name], e.GetComponent<Health>()!.Current));
    }
}
