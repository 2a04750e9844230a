/*
 * Plays shipped levels headlessly: a GameFixture hosts the game, a PlayerHand scripts mouse and
 * keys, and ScenarioPlay carries the run to the arena and clicks the result buttons. The tests
 * step the host's frames and read the outcome from the manager, the platform, the store and the
 * analytics lines in the SaveFolder. Time is counted at 60 frames a second. Arena positions are
 * compared in the platform's local space, so it does not matter where the level places the arena.
 */
using System.Numerics;
using System.Text.Json;
using Emberwake.Content.Assets;
using Emberwake.Content.Tests.Scenes;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Game.Combat;
using Emberwake.Game.EndSequence;
using Emberwake.Game.Flow;
using Emberwake.Game.UI;

namespace Emberwake.Content.Tests.Scenarios;

/// <summary>The shipped first level played into its arena and on to a result, and what a result leads to.</summary>
public class ArenaScenarioTests
{
    [Fact]
    public void The_arena_is_fought_with_the_keys_between_its_walls_and_won_then_next_level_saves_and_loads_level_two()
    {
        using var save = new SaveFolder();
        // This block disposes the first game before a second one opens the same save folder, which
        // outlives both.
        using (var game = new GameFixture(0, save.Path))
        {
            var hand = new PlayerHand(game.Host);
            ScenarioPlay.StartRun(game, hand);
            var started = game.Host.Frame;
            ScenarioPlay.FlyToArena(game, hand);
            var platform = game.Level.EndSequencePlatform!;
            var dragon = game.Manager.Player!.dragon!;
            var life = game.Manager.Player.health!;
            Assert.True(platform.bottomWall!.ActiveSelf, "the way in is closed");

            // The soldiers face the start and shoot at a dragon that waits there.
            game.Host.StepSeconds(3f);
            Assert.True(life.current < life.amount, $"the soldiers' shots hit the dragon (life {life.current})");

            // W drives the dragon forwards, breathing fire, until the far wall stops it; then A to the left wall.
            var half = ArenaHalfSize(platform);
            // Gathered with &= over both walks, so a single frame outside fails the test even if
            // the dragon comes back in.
            var inside = true;
            hand.KeyDown(Key.W);
            for (var frame = 0; frame < 4 * 60; frame++)
            {
                game.Host.Step();
                inside &= Inside(platform, dragon.Transform.Position, half);
            }

            var far = platform.Transform.InverseTransformPoint(dragon.Transform.Position);
            hand.KeyUp(Key.W);
            hand.KeyDown(Key.A);
            for (var frame = 0; frame < 3 * 60; frame++)
            {
                game.Host.Step();
                inside &= Inside(platform, dragon.Transform.Position, half);
            }

            var left = platform.Transform.InverseTransformPoint(dragon.Transform.Position);
            hand.KeyUp(Key.A);
            Assert.True(inside, "the walls keep the dragon in the arena");
            // The half size is measured at the bottom wall and used for the far and left walls
            // too. The dragon may stop up to 3 units short of the wall's position.
            Assert.InRange(far.Z, half - 3f, half);
            Assert.InRange(left.X, -half, -half + 3f);
            Assert.Equal(GameManager.GameState.EndSequence, game.Manager.State);
            // Waiting 3 s, then W for 4 s and A for 3 s, uses about 10 s; with the shipped
            // endSequenceDuration of 15, about 5 s remain.
            Assert.InRange(platform.timeLeft!.Value, 4f, 5.5f);

            // The clock runs out.
            game.Host.RunUntil(() => game.Manager.State != GameManager.GameState.EndSequence, 8 * 60);
            Assert.Equal(GameManager.GameState.Win, game.Manager.State);
            Assert.True(game.Host.Logged(LogLevel.Info, "Win"));

            // The play time runs from the tap to the win.
            var seconds = (game.Host.Frame - started) / 60.0;
            var lines = save.AnalyticsLines().Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Contains(lines, l => Is(l, "progression", "status", "Start") && Is(l, "progression", "progression", "Level_000"));
            Assert.Contains(lines, l => Is(l, "progression", "status", "Complete") && Is(l, "progression", "progression", "Level_000"));
            var duration = Assert.Single(lines, l => Is(l, "design", "event", "LevelDuration:Completed:Level_000"));
            // One second is allowed either way around the rounded time: 2400 frames are 40 s, so
            // 39 to 41 passes.
            Assert.InRange(duration.GetProperty("value").GetDouble(), Math.Round(seconds) - 1, Math.Round(seconds) + 1);

            // A double click moves on one level: the cover drops over the button at the first.
            ScenarioPlay.ClickResultButton<UIGoToNextLevelButton>(game, hand);
            // Taps again where the click left the pointer. If this tap reached the button as well,
            // the store would hold 2 instead of 1.
            hand.Tap(hand.Pointer);
            Assert.Equal(1, game.Host.Engine.Store.GetInt(SharedValues.CurrentLevelName));
            // Waits for the menu and the new scene together; the ?. chain keeps the condition from
            // throwing while no level is loaded.
            game.Host.RunUntil(() => game.Manager.State == GameManager.GameState.Menu && LevelManager.Instance!.CurrentLevel?.SceneObject.Scene?.Name == ContentAssets.SceneName(1), 300);
            Assert.Empty(game.Host.Messages(LogLevel.Error));
        }

        // The saved level is where the next start of the game begins.
        using var again = new GameFixture(null, save.Path);
        // The fixture got null instead of a level index, so the level comes from the store, where
        // the first game left 1.
        Assert.Equal(ContentAssets.SceneName(1), again.Level.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_dragon_killed_in_the_arena_loses_the_level_and_retry_reloads_it()
    {
        using var save = new SaveFolder();
        using var game = new GameFixture(0, save.Path);
        var hand = new PlayerHand(game.Host);
        ScenarioPlay.FlyToArena(game, hand);
        var player = game.Manager.Player!;
        var life = player.health!;
        // Kept to recognise the reload later: the retried level has the same scene name, so only
        // the object's identity tells the two apart.
        var firstLevel = game.Level;

        // The soldiers' shots wear the dragon down; a last blow takes what is left.
        game.Host.StepSeconds(3f);
        Assert.True(life.current < life.amount, $"the soldiers' shots hit the dragon (life {life.current})");
        // The stick comes to a press in the lower part of the screen away from where it stood; a drag to the
        // right moves the dragon right, breathing fire while the pointer is held.
        var platform = game.Level.EndSequencePlatform!;
        var from = platform.Transform.InverseTransformPoint(player.dragon!.Transform.Position);
        hand.Press(new Vector2(400f, 150f));
        for (var frame = 0; frame < 60; frame++)
        {
            // Twenty frames of 4 pixels move the pointer 80 to the right; after that it alternates
            // by half a pixel, so it keeps moving without drifting.
            hand.Drag(new Vector2(frame < 20 ? 4f : (frame & 1) == 0 ? 0.5f : -0.5f, 0f));
        }

        Assert.True(player.dragon.graphics!.IsFireBreathing);
        hand.Release();
        game.Host.Step(2);
        Assert.False(player.dragon.graphics.IsFireBreathing);
        var to = platform.Transform.InverseTransformPoint(player.dragon.Transform.Position);
        Assert.True(to.X - from.X > 3f, $"the dragon moved right under the stick ({from} → {to})");
        // A purely sideways drag must leave the dragon's place along the arena nearly unchanged.
        Assert.InRange(to.Z - from.Z, -1f, 1f);

        // Deals exactly the life that is left, because how much the soldiers' shots have taken
        // varies.
        player.dragon.GetComponent<Damageable>()!.Damage(life.current, player.dragon.Transform.Position);
        game.Host.RunUntil(() => game.Manager.State != GameManager.GameState.EndSequence, 10);
        Assert.Equal(GameManager.GameState.Lose, game.Manager.State);
        var lines = save.AnalyticsLines().Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Contains(lines, l => Is(l, "progression", "status", "Fail") && Is(l, "progression", "progression", "Level_000"));
        Assert.Single(lines, l => Is(l, "design", "event", "LevelDuration:Failed:Level_000"));
        Assert.DoesNotContain(lines, l => Is(l, "progression", "status", "Complete"));

        // Retry plays the same level again, from a fresh copy of it, with the dragon whole.
        ScenarioPlay.ClickResultButton<UIReloadGameButton>(game, hand);
        // The menu state alone would not prove a reload, so the level must also be present and
        // differ from the one that was lost.
        game.Host.RunUntil(() => game.Manager.State == GameManager.GameState.Menu && LevelManager.Instance!.CurrentLevel is { } level && level != firstLevel, 300);
        Assert.Equal(ContentAssets.SceneName(0), game.Level.SceneObject.Scene!.Name);
        Assert.Equal(0, game.Host.Engine.Store.GetInt(SharedValues.CurrentLevelName));
        // Both life and player were fetched before the defeat, so these checks show the same
        // objects being reset while only the level is replaced.
        Assert.Equal(life.amount, life.current);
        Assert.Equal(0, player.playerEvolutionRank!.Value);
        Assert.Equal(0f, player.evolvePoints!.Value);
        Assert.Same(player.Data!.GetEvolutionSkin(0), player.SkinData);
        // One scene, not two: the lost copy must be gone, not left loaded beside the fresh one.
        Assert.Equal(1, SceneCountNamed(ContentAssets.SceneName(0)));
        ScenarioPlay.StartRun(game, hand);
        Assert.Empty(game.Host.Messages(LogLevel.Error));
    }

    [Fact]
    public void Next_level_after_the_twelfth_plays_the_first_level_again_as_level_thirteen()
    {
        using var save = new SaveFolder();
        using var game = new GameFixture(11, save.Path);
        var hand = new PlayerHand(game.Host);
        Assert.Equal(ContentAssets.SceneName(11), game.Level.SceneObject.Scene!.Name);

        // The hardest arena's soldiers all aim at the start; the dragon flies off their lines and waits out the clock.
        ScenarioPlay.FlyToArena(game, hand);
        hand.KeyDown(Key.D);
        game.Host.StepSeconds(1.5f);
        hand.KeyUp(Key.D);
        game.Host.RunUntil(() => game.Manager.State != GameManager.GameState.EndSequence, 20 * 60);
        Assert.Equal(GameManager.GameState.Win, game.Manager.State);
        ScenarioPlay.ClickResultButton<UIGoToNextLevelButton>(game, hand);

        // The stored number keeps counting past the last index, 11. Here 12 loads scene 0 again,
        // while the analytics below still report Level_012.
        Assert.Equal(12, game.Host.Engine.Store.GetInt(SharedValues.CurrentLevelName));
        game.Host.RunUntil(() => game.Manager.State == GameManager.GameState.Menu && LevelManager.Instance!.CurrentLevel?.SceneObject.Scene?.Name == ContentAssets.SceneName(0), 300);
        Assert.Equal(0, SceneCountNamed(ContentAssets.SceneName(11)));
        ScenarioPlay.StartRun(game, hand);
        var lines = save.AnalyticsLines().Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Contains(lines, l => Is(l, "progression", "status", "Start") && Is(l, "progression", "progression", "Level_012"));
    }

    /// <summary>
    /// Counts the loaded scenes instead of looking one up, so a leftover duplicate shows as 2 and
    /// an unloaded scene as 0.
    /// </summary>
    private static int SceneCountNamed(string name)
    {
        var count = 0;
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            count += SceneManager.GetSceneAt(i).Name == name ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// A line must have a type, or GetProperty throws; the other property may be absent, since
    /// progression and design lines carry different fields, and then the answer is false.
    /// </summary>
    private static bool Is(JsonElement line, string type, string property, string value) =>
        line.GetProperty("type").GetString() == type && line.TryGetProperty(property, out var p) && p.GetString() == value;

    /// <summary>
    /// Takes the bottom wall's distance from the platform's origin along local z; the absolute
    /// value makes a wall at z = -12 give 12.
    /// </summary>
    private static float ArenaHalfSize(EndSequencePlatform platform) =>
        MathF.Abs(platform.Transform.InverseTransformPoint(platform.bottomWall!.Transform.Position).Z);

    /// <summary>
    /// The bounds are strict, so a position exactly at the half size counts as outside. Height is
    /// not checked.
    /// </summary>
    private static bool Inside(EndSequencePlatform platform, Vector3 position, float half)
    {
        var local = platform.Transform.InverseTransformPoint(position);
        return MathF.Abs(local.X) < half && MathF.Abs(local.Z) < half;
    }
}
