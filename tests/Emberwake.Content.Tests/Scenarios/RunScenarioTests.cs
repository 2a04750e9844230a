using Emberwake.Content.Tests.Scenes;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;

namespace Emberwake.Content.Tests.Scenarios;

/// <summary>The shipped first level played through the pointer along its track, from the menu's tap to the arena.</summary>
public class RunScenarioTests
{
    [Fact]
    public void The_run_burns_a_guarded_tower_collects_gems_evolves_and_crosses_into_the_arena()
    {
        using var game = new GameFixture();
        var hand = new PlayerHand(game.Host);
        var player = game.Manager.Player!;
        var steering = new TrackSteering(hand, player.runnerMovementController!, game.Level.Spline!);
        var points = player.evolvePoints!;
        var firstForm = player.SkinData;

        // The menu shows for a moment behind its fading cover; then a tap starts the run.
        game.Host.StepSeconds(1.5f);
        hand.Tap(PlayerHand.Middle);
        Assert.Equal(GameManager.GameState.Game, game.Manager.State);
        hand.Press(PlayerHand.Middle);
        var flown = 0;

        // The first obstacle with a soldier on it, burnt with the button held and the dragon steered at it.
        var obstacles = game.Level.SceneObject.Transform.Find("Obstacles")!.SceneObject.GetComponentsInChildren<Obstacle>();
        var guarded = obstacles.Where(o => o.Enemies.Count > 0).MinBy(o => steering.Place(o.Transform.Position).At)!;
        var soldier = guarded.Enemies[0];
        var worth = guarded.GetComponent<EvolutionPoints>()!.Value;
        var before = 0f;
        var guardedSide = steering.Place(guarded.Transform.Position).Side;
        flown += steering.FlyUntil(
            () =>
            {
                var broken = guarded.IsDestroyed;
                before = broken ? before : points.Value;
                return broken;
            },
            () => guardedSide,
            20f);
        Assert.True(points.Value - before >= worth, $"the obstacle's {worth} evolve points arrived ({before} → {points.Value})");
        Assert.True(soldier.Damageable!.IsDead);
        Assert.True(soldier.graphics!.Skin!.ragdoll!.IsEnabled, "the soldier falls as a ragdoll");
        Assert.Equal(Layers.Ragdoll, soldier.SceneObject.Layer);

        // The next gem cluster ahead, flown through.
        var cluster = game.Level.SceneObject.GetComponentsInChildren<CollectableCluster>()
            .Select(c => c.controller!.Copies.Select(g => g.GetComponentInChildren<EvolvePointCollectable>()!).ToArray())
            .Where(gems => steering.Place(gems[0].Transform.Position).At > steering.Here)
            .MinBy(gems => steering.Place(gems[0].Transform.Position).At)!;
        var gemSide = cluster.Average(g => steering.Place(g.Transform.Position).Side);
        before = points.Value;
        flown += steering.FlyUntil(() => cluster.Any(g => g.IsCollected), () => (float)gemSide, 20f);
        Assert.True(points.Value > before, "a gem's point arrived");

        // Burning on, at whatever stands ahead, the dragon reaches its next form before the end of the track.
        flown += steering.FlyUntil(() => player.playerEvolutionRank!.Value >= 1, () => steering.NextStanding(obstacles), 40f);
        game.Host.StepSeconds(1f);
        Assert.NotSame(firstForm, player.SkinData);
        Assert.Same(player.Data!.GetEvolutionSkin(1), player.SkinData);

        // The rest of the track into the arena.
        var rest = game.Host.RunUntil(() => game.Manager.State != GameManager.GameState.Game, 60 * 60);
        Assert.Equal(GameManager.GameState.EndSequence, game.Manager.State);
        Assert.True(game.Host.Logged(LogLevel.Info, "Leader crossed level end"));
        Assert.InRange((flown + rest) / 60f, 30f, 60f);
        Assert.Empty(game.Host.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_keyboard_starts_the_run_and_space_breathes_fire_while_held()
    {
        using var game = new GameFixture();
        var hand = new PlayerHand(game.Host);
        var graphics = game.Manager.Player!.dragon!.graphics!;
        game.Host.StepSeconds(1.5f);

        hand.KeyDown(Key.Enter);
        game.Host.Step();
        hand.KeyUp(Key.Enter);
        game.Host.Step();
        Assert.Equal(GameManager.GameState.Game, game.Manager.State);

        hand.KeyDown(Key.Space);
        game.Host.StepSeconds(0.5f);
        Assert.True(graphics.IsFireBreathing);
        hand.KeyUp(Key.Space);
        game.Host.StepSeconds(0.5f);
        Assert.False(graphics.IsFireBreathing);
        Assert.Equal(GameManager.GameState.Game, game.Manager.State);
    }
}
