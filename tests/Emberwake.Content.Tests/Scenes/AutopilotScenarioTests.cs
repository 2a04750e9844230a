/*
 * Plays whole games in a bare EngineHost whose input is the autopilot, once to a win and once to a
 * loss forced in the arena. Each test boots level 0, ticks the host in steps of 1/60 s and follows
 * progress through GameManager.Instance. Frame limits end a stuck game in a failed assertion and
 * not an endless loop. The data bank registry is static, so each test resets it in a finally
 * block.
 */
using Emberwake.Content.Loading;
using Emberwake.Content.Scenes;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;

namespace Emberwake.Content.Tests.Scenes;

/// <summary>The autopilot plays the first level through the pointer: it burns, collects, evolves, fights in the arena and wins.</summary>
public class AutopilotScenarioTests
{
    [Fact]
    public void The_autopilot_plays_the_first_level_to_its_win_screen()
    {
        var pilot = new Autopilot.Autopilot { ContinueAfterResult = false };
        using var host = new EngineHost(new EngineHostOptions { Seed = 1, InputSource = pilot });
        try
        {
            GameBoot.Start(host, ContentLoader.DefaultFolder, 0, out _);
            var sawEndSequence = false;
            var maxRank = 0;
            // At most 5400 frames, 90 s of game time. While there is no GameManager yet, the state
            // is null, which matches neither result, so the loop goes on.
            for (var frame = 0; frame < 90 * 60 && GameManager.Instance?.State is not (GameManager.GameState.Win or GameManager.GameState.Lose); frame++)
            {
                host.Tick(1f / 60f);
                // The arena state is gone by the time the loop ends, so it is sampled after every
                // tick and kept once seen.
                sawEndSequence |= GameManager.Instance?.State == GameManager.GameState.EndSequence;
                // Keeps the peak rank; a missing manager, player or rank counts as 0.
                maxRank = Math.Max(maxRank, GameManager.Instance?.Player?.playerEvolutionRank?.Value ?? 0);
            }

            Assert.True(sawEndSequence);
            Assert.Equal(GameManager.GameState.Win, GameManager.Instance!.State);
            Assert.True(maxRank >= 1, "the dragon evolved at least once");
            Assert.True(host.Logger.Memory.Contains(Engine.Logging.LogLevel.Info, "Win"));
        }
        finally
        {
            DataBankRegistry.Reset();
        }
    }

    [Fact]
    public void A_dragon_shot_down_in_the_arena_falls_and_the_lose_screen_offers_retry()
    {
        var pilot = new Autopilot.Autopilot { ContinueAfterResult = false };
        using var host = new EngineHost(new EngineHostOptions { Seed = 1, InputSource = pilot });
        try
        {
            GameBoot.Start(host, ContentLoader.DefaultFolder, 0, out _);
            Step(host, () => GameManager.Instance?.State == GameManager.GameState.EndSequence, 70 * 60);

            // A shot that takes the dragon's last life, as a soldier's would.
            var dragon = GameManager.Instance!.Player!.dragon!;
            dragon.GetComponent<Damageable>()!.Damage(1000, dragon.Transform.Position);
            // Stops on Win as well, so a wrong result shows in the next assertion without using up
            // the 60 frames.
            Step(host, () => GameManager.Instance!.State is GameManager.GameState.Lose or GameManager.GameState.Win, 60);

            Assert.Equal(GameManager.GameState.Lose, GameManager.Instance!.State);
            Assert.True(host.Logger.Memory.Contains(Engine.Logging.LogLevel.Info, "Lose"));
            Assert.NotNull(SceneManager.GetSceneByName(MainScene.Name)!.FindInScene<Game.UI.UIReloadGameButton>());
        }
        finally
        {
            DataBankRegistry.Reset();
        }
    }

    /// <summary>
    /// Tests the condition before each tick, so one that already holds costs no frame. Reaching the
    /// limit returns just as quietly as success, so the caller has to assert the state it waited
    /// for.
    /// </summary>
    private static void Step(EngineHost host, Func<bool> until, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames && !until(); frame++)
        {
            host.Tick(1f / 60f);
        }
    }
}
