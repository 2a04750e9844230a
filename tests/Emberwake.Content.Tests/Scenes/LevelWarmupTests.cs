using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Rendering;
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

    /// <summary>The dragon is a root of its own, beside the player: its fire sized its buffers at the first breath (62 KB).</summary>
    [Fact]
    public void A_loaded_level_has_sized_the_dragon_s_fire_before_its_first_breath()
    {
        using var game = new GameFixture(level: 0);
        var dragon = game.Manager.Player!.dragon!;
        var systems = dragon.SceneObject.GetComponentsInChildren<Engine.Particles.ParticleSystem>(includeInactive: true);
        Assert.NotEmpty(systems);

        // Sizing again what the load sized makes nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var system in systems)
        {
            system.Reserve();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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

    /// <summary>
    /// The window's renderer readies at load what the level says it will draw; what it meets unannounced (a burst's
    /// fragments, the pieces and remains it uncovers) it made mid-game, about 37 KB over level 1's bursts.
    /// </summary>
    [Fact]
    public void A_loaded_level_announces_every_mesh_and_material_its_burst_draws_with_room_for_the_copies()
    {
        using var game = new GameFixture(level: 0);
        var expected = new Dictionary<(Mesh, int, Material?, bool), int>();
        foreach (var draw in RenderRegistry.Current.Expected)
        {
            var key = (draw.Mesh, draw.SubMesh, draw.Material, draw.Mirrored);
            expected[key] = expected.GetValueOrDefault(key) + draw.Copies;
        }

        var manager = DemolitionManager.Instance;
        Assert.Contains(expected.Keys, k => k.Item1 == manager.FragmentMesh);
        var particleRoom = RenderRegistry.Current.ExpectedParticles;

        game.Play();
        foreach (var obstacle in game.Level.SceneObject.GetComponentsInChildren<Game.Combat.Obstacle>())
        {
            obstacle.damageable!.Kill();
        }

        // Every particle of the bursts is a sprite: the room announced holds them all at their most.
        var systems = new List<Engine.Particles.ParticleSystem>();
        var mostParticles = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            game.Host.Step();
            game.Host.Engine.Particles.GetSystems(systems);
            var live = 0;
            foreach (var system in systems)
            {
                live += system.ParticleCount;
            }

            mostParticles = Math.Max(mostParticles, live);
        }

        Assert.InRange(mostParticles, 1, particleRoom);
        var drawn = new Dictionary<(Mesh, int, Material?, bool), int>();
        foreach (var renderer in RenderRegistry.Current.Renderers.Items)
        {
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }

            var mirrored = renderer.Transform.LocalToWorldMatrix.GetDeterminant() < 0f;
            var lastSlot = Math.Max(renderer.MaterialCount - 1, 0);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var key = (mesh, s, renderer.GetSharedMaterial(Math.Min(s, lastSlot)), mirrored);
                drawn[key] = drawn.GetValueOrDefault(key) + 1;
            }
        }

        Assert.True(manager.FragmentCount > 0);
        foreach (var (key, copies) in drawn)
        {
            Assert.True(expected.TryGetValue(key, out var room), $"{key.Item1.Name} with {key.Item3?.Name ?? "no material"} was not announced");
            Assert.True(copies <= room, $"{key.Item1.Name} with {key.Item3?.Name}: {copies} copies drawn, room for {room}");
        }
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
