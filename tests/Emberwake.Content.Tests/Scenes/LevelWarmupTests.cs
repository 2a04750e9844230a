using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>What a level's load reserves for its soldiers' shots and its obstacles' fragments.</summary>
public class LevelWarmupTests
{
    /// <summary>
    /// Soldiers draw their skins at random, so a reserve counted from the weapons drawn grew the shot pools a
    /// little on every lucky play, and a long session's objects crept from play to play.
    /// </summary>
    [Fact]
    public void Every_play_of_a_level_in_one_game_reserves_the_same_shots_whatever_its_soldiers_drew()
    {
        using var game = new GameFixture(level: 0);
        var shots = new List<int>();
        var draws = new HashSet<string>();
        for (var play = 0; play < 5; play++)
        {
            if (play > 0)
            {
                var old = game.Level;
                game.Play();
                game.Manager.Reload();
                game.Host.RunUntil(() => LevelManager.Instance!.CurrentLevel is { } now && now != old && game.Starter.LevelReady, 600);
            }

            draws.Add(string.Join(",", SoldierSkins(game.Level)));
            shots.Add(PooledShots());
        }

        Assert.True(draws.Count > 1, "the plays should draw different soldiers");
        Assert.True(shots[0] > 0);
        Assert.All(shots, n => Assert.Equal(shots[0], n));
    }

    [Fact]
    public void Breaking_every_hut_and_crate_of_a_loaded_level_takes_reserved_fragments_and_makes_none()
    {
        using var game = new GameFixture(level: 0);
        var bodies = game.Level.SceneObject.GetComponentsInChildren<DemolishableBody>(includeInactive: true);
        var pieces = bodies.Sum(b => b.FragmentCount);
        var manager = DemolitionManager.Instance;
        Assert.True(bodies.Length >= 2 && pieces > 0);
        Assert.Equal(pieces, manager.FreeCount);
        Assert.Same(SceneManager.GetSceneAt(0), manager.SceneObject.Scene);

        game.Play();
        foreach (var obstacle in game.Level.SceneObject.GetComponentsInChildren<Game.Combat.Obstacle>())
        {
            if (obstacle.rigids.Length > 0)
            {
                obstacle.damageable!.Kill();
            }
        }

        game.Host.Step();
        Assert.Same(manager, DemolitionManager.Instance);
        Assert.Equal(pieces, manager.FragmentCount);
        Assert.Equal(0, manager.FreeCount);
        Assert.Equal(pieces, manager.GetComponentsInChildren<DemolitionFragment>(includeInactive: true).Length);
    }

    private static IEnumerable<string> SoldierSkins(Level level)
    {
        foreach (var enemy in level.SceneObject.GetComponentsInChildren<Game.Combat.Enemy>(includeInactive: true))
        {
            yield return enemy.SkinData?.Weapon.ProjectileTemplate?.SceneObject.Name ?? "?";
        }
    }

    private static int PooledShots()
    {
        var names = new HashSet<string>();
        foreach (var skin in GameParams.Instance!.Enemies)
        {
            if (skin.Weapon.ProjectileTemplate is { } projectile)
            {
                names.Add(projectile.SceneObject.Name);
            }
        }

        var count = 0;
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            foreach (var root in SceneManager.GetSceneAt(i).RootObjects)
            {
                // Pooled copies are named after their template, with a number.
                var cut = root.Name.LastIndexOf('_');
                count += names.Contains(cut > 0 ? root.Name[..cut] : root.Name) ? 1 : 0;
            }
        }

        return count;
    }
}
