/*
 * Drives whole levels headless through GameRun, which steps the game and presses keys as a player
 * would. Each test builds a run, brings the game to a state, then steps it under a frame limit
 * until a condition holds. GameRun.Manager, PauseMenu.Current and Time are reached statically, so
 * one run is closed before the next one opens. Two tests carry something across runs: a replay
 * file whose final state hash must match, and a data folder that must remember the level reached.
 */
using Emberwake.Content.Assets;
using Emberwake.Content.Autopilot;
using Emberwake.Content.Screens;
using Emberwake.Desktop.Replays;
using Emberwake.Engine;
using Emberwake.Game.Flow;

namespace Emberwake.Desktop.Tests.Program;

/// <summary>Whole levels of the real game, headless, through the same input path a player uses.</summary>
public sealed class PlayScenarioTests
{
    /// <summary>
    /// 7200 steps, or 120 seconds at sixty steps a second. That leaves room above the 90 second
    /// ceiling on a level's duration, so a slow level fails on its duration and not on this limit.
    /// </summary>
    private const int LevelFrames = 60 * 120;

    [Fact]
    public void The_autopilot_plays_level_one_to_its_end_and_its_replay_ends_in_the_same_state()
    {
        var file = Path.Combine(Path.GetTempPath(), "emberwake-" + Guid.NewGuid().ToString("N") + ".ewr");
        try
        {
            ulong recorded;
            using (var run = new GameRun(new DesktopOptions { Headless = true, Autoplay = true, Levels = 1, Seed = 11, RecordPath = file }))
            {
                var results = new LevelResults();
                // Observe runs inside the condition, so results are collected as the run is polled
                // and the wait ends on the first one.
                run.RunUntil(() => { results.Observe(); return results.Results.Count == 1; }, LevelFrames, "the end of level 1");

                // Whether it wins is the game's balance (the content's autopilot test holds that); here the
                // level must be played to its end through the input path, and replay exactly.
                Assert.Equal(0, results.Results[0].Level);
                Assert.InRange(results.Results[0].Duration, 20f, 90f);
                // Saving and hashing both come before the using block closes the run, with no step
                // between them, so the file and the hash describe the same final state.
                Assert.True(SessionSetup.SaveRecording(run.Session, TextWriter.Null));
                recorded = StateHash.Compute(run.Session.Host);
            }

            var replay = ReplayFile.Load(file);
            // Levels count from zero, so level 1 on screen is 0 here.
            Assert.Equal((11, 0, recorded), (replay.Seed, replay.Level, replay.FinalHash));
            // These options name no seed or level: playback has to take them from the replay to
            // reach the same hash.
            using var again = new GameRun(new DesktopOptions { Headless = true }, replay: replay);
            while (!again.Session.Playback!.Finished)
            {
                again.Step();
            }

            Assert.Equal(recorded, StateHash.Compute(again.Session.Host));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_loss_shows_the_lose_screen_and_retry_restarts_the_same_level()
    {
        using var run = new GameRun();
        run.StartLevel();
        // Remembered before the loss, to compare once after the reload and again once the level
        // has started.
        var level = GameRun.Manager.CurrentLevel;
        GameRun.Manager.Lose();
        run.RunUntil(() => GameRun.Manager.State == GameManager.GameState.Lose && GameRun.IsShown("Retry"), 120, "the lose screen");
        Assert.False(GameRun.IsShown("Next level"));

        // The end screens are no run to pause.
        run.Press(Key.Escape);
        Assert.False(PauseMenu.Current!.IsPaused);

        // Enter takes the button on show, which is Retry here; the game then goes back through the
        // menu state before it can start again.
        run.Press(Key.Enter);
        run.RunUntil(() => GameRun.Manager.State == GameManager.GameState.Menu, 300, "the menu after Retry");
        Assert.Equal(level, GameRun.Manager.CurrentLevel);
        run.StartLevel();
        Assert.Equal(level, GameRun.Manager.CurrentLevel);
    }

    [Fact]
    public void Next_level_saves_and_a_restart_starts_on_it()
    {
        // Both runs below share this data folder, which is the only thing that carries the level
        // from one to the other.
        var folder = Path.Combine(Path.GetTempPath(), "emberwake-next-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new GameRun(new DesktopOptions { Headless = true, Seed = 2 }, folder))
            {
                run.StartLevel();
                GameRun.Manager.Win();
                run.RunUntil(() => GameRun.Manager.State == GameManager.GameState.Win && GameRun.IsShown("Next level"), 120, "the win screen");
                Assert.False(GameRun.IsShown("Retry"));

                // Enter is "Next level"; a second press while the cover fades must not skip a level.
                run.Press(Key.Enter);
                run.Press(Key.Enter);
                run.RunUntil(() => GameRun.Manager.State == GameManager.GameState.Menu, 600, "the next level's menu");
                // The level goes from 0 to 1; had the second Enter counted, it would be 2.
                Assert.Equal(1, GameRun.Manager.CurrentLevel);
                run.Step(2);
                Assert.Equal(1, run.Session.Host.Store.GetInt(SharedValues.CurrentLevelName));
            }

            // Opened only after the first run is disposed, so the level has to come from the
            // folder and not from a game still in memory.
            using var restarted = new GameRun(new DesktopOptions { Headless = true }, folder);
            restarted.StartLevel();
            Assert.Equal(1, GameRun.Manager.CurrentLevel);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Esc_pauses_game_time_and_a_second_esc_resumes_it()
    {
        using var run = new GameRun();
        run.StartLevel();
        run.Step(30);
        var dragon = GameRun.Manager.Player!.dragon!.Transform;

        run.Press(Key.Escape);
        var menu = PauseMenu.Current!;
        Assert.True(menu.IsPaused);
        Assert.True(GameRun.IsShownUnder(menu.Transform, "Paused"));
        // Both values are taken while already paused, so 60 more steps must leave them exactly
        // equal, with no tolerance.
        var time = Time.GameTime;
        var at = dragon.Position;
        run.Step(60);
        Assert.Equal(time, Time.GameTime);
        Assert.Equal(at, dragon.Position);
        Assert.Equal(GameManager.GameState.Game, GameRun.Manager.State);

        // Down to Settings and in; Esc backs out of the settings page first, then resumes.
        run.Press(Key.Down);
        run.Press(Key.Down);
        run.Press(Key.Enter);
        Assert.True(menu.SettingsOpen);
        Assert.True(GameRun.IsShownUnder(menu.Transform, "Reduced shake"));
        run.Press(Key.Escape);
        Assert.False(menu.SettingsOpen);
        Assert.True(menu.IsPaused);
        run.Press(Key.Escape);
        Assert.False(menu.IsPaused);
        run.Step(30);
        // Thirty steps at a sixtieth of a second make 0.5 seconds; 0.4 leaves a margin for
        // rounding.
        Assert.True(Time.GameTime > time + 0.4f);
        Assert.NotEqual(at, dragon.Position);
    }

    [Fact]
    public void Restart_from_the_pause_menu_reloads_the_level_and_gives_time_back()
    {
        using var run = new GameRun();
        run.StartLevel();
        run.Press(Key.Escape);
        // One press down moves from Resume to Restart.
        run.Press(Key.Down);
        run.Press(Key.Enter);
        Assert.False(PauseMenu.Current!.IsPaused);
        // Pausing stops game time, so a restart that left the scale changed would bring the level
        // back frozen.
        Assert.Equal(1f, Time.TimeScale);
        run.RunUntil(() => GameRun.Manager.State == GameManager.GameState.Menu, 300, "the menu after Restart");
    }
}
