/*
 * Checks the main game flow on a MiniMain: boot, menu, play, win, level changes, and the way
 * GameManager passes events to its listeners. Some tests ask the state machine for a transition,
 * which takes effect on the next step, and others call the manager's fan-out methods, which notify
 * listeners within the call. The recorder's journal notes each call together with the state at
 * that moment, so it shows order and state at once. The small listeners at the end change the
 * listener list, or count calls, while a fan-out is running.
 */
using Emberwake.Engine.Logging;
using Emberwake.Engine.Storage;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Tests.Flow;

public sealed class GameFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberwake-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the tests that pass this folder to MiniMain create it.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void Boot_initialises_assets_first_reads_the_saved_level_without_a_reload_and_enters_the_menu()
    {
        // Level 7 is in the store before boot. The single menu entry checked at the end shows that
        // reading it did not count as a level change.
        using var game = new MiniMain(_data, seed => seed.Int("CurrentLevel", 7));

        Assert.True(game.Host.Logged(LogLevel.Info, "Init InitializableAssetReference"));
        Assert.Same(game.Params, GameParams.Instance);
        Assert.Same(game.Save, PlayerSave.Instance);
        Assert.Equal(7, game.Manager.CurrentLevel);
        Assert.Equal(["OnMenuEnter:Menu"], game.Recorder.Journal);
        Assert.Equal(60, game.Host.Engine.Time.TargetFrameRate);

        // The menu shows a covered screen for a second, then uncovers it over half a second.
        Assert.Equal(1f, game.Cover.NormalisedTime);
        game.Host.StepSeconds(1.0f);
        Assert.Equal(1f, game.Cover.NormalisedTime);
        // The extra 0.05 s leaves room for whole frames, so the half-second animation has surely
        // ended.
        game.Host.StepSeconds(0.55f);
        Assert.Equal(0f, game.Cover.NormalisedTime);
        Assert.Equal(1, game.MenuEntries);
    }

    [Fact]
    public void Menu_play_win_next_level_and_back_to_menu()
    {
        using (var game = new MiniMain(_data))
        {
            game.Host.StepSeconds(1.6f);
            game.Machine.StartTransition(game.Play);
            game.Host.Step();
            Assert.Equal(GameManager.GameState.Game, game.Manager.State);

            // Together with the single steps around it the play time stays below 12.5 s, so it is
            // reported as 12.
            game.Host.StepSeconds(12.4f);
            game.Manager.Win();
            game.Host.Step();
            Assert.Equal(GameManager.GameState.Win, game.Manager.State);
            Assert.True(game.Host.Logged(LogLevel.Info, "Win"));
            Assert.Equal(
                [("progression", ProgressionStatus.Start, "Level_000", 0f),
                 ("progression", ProgressionStatus.Complete, "Level_000", 0f),
                 ("design", ProgressionStatus.Undefined, "LevelDuration:Completed:Level_000", 12f)],
                PublisherSdk.Instance.Events.Select(e => (e.Kind, e.Status, e.Name, e.Value)));
            Assert.Equal(3, File.ReadAllLines(Path.Combine(_data, PublisherSdk.FileName)).Length);

            game.Manager.GoToNextLevel();
            // The new level is stored within the call, but the menu count is still 1 because the
            // reload waits for the cover.
            Assert.Equal(1, game.Host.Engine.Store.GetInt("CurrentLevel"));
            Assert.Equal(1, game.MenuEntries);

            // The reload covers the screen first, then returns to the menu.
            game.Host.StepSeconds(0.55f);
            Assert.Equal(1f, game.Cover.NormalisedTime);
            game.Host.Step();
            Assert.Equal(GameManager.GameState.Menu, game.Manager.State);
            Assert.Equal(
                ["OnMenuEnter:Menu", "OnGameEnter:Game", "OnWinEnter:Win", "OnMenuEnter:Menu"],
                game.Recorder.Journal);
        }

        // The store is opened afresh after the game has been disposed, so the level must have
        // reached the disk.
        Assert.Equal(1, PersistentStore.Open(_data).GetInt("CurrentLevel"));
    }

    [Fact]
    public void Previous_level_stops_at_zero_and_rewriting_the_same_level_reloads_nothing()
    {
        using var game = new MiniMain();
        // The level is already 0, so going back and writing 0 both leave it unchanged, and no
        // reload starts.
        game.Manager.GoToPreviousLevel();
        game.Manager.CurrentLevel = 0;
        game.Host.StepSeconds(1f);
        Assert.Equal(0, game.Manager.CurrentLevel);
        Assert.Equal(1, game.MenuEntries);

        // The level goes from 0 to 1 and back within one frame. These are real changes, so a
        // reload does follow although the level ends where it began, but two changes lead to one
        // menu entry, not two.
        game.Manager.GoToNextLevel();
        game.Manager.GoToPreviousLevel();
        game.Host.StepSeconds(1f);
        Assert.Equal(0, game.Manager.CurrentLevel);
        Assert.Equal(2, game.MenuEntries);
    }

    [Fact]
    public void Fan_outs_write_the_state_first_and_only_the_ones_that_should()
    {
        using var game = new MiniMain();
        game.Recorder.Journal.Clear();
        game.Manager.OnEndSequenceReached();
        game.Manager.OnBeginEndSequence();
        // OnLevelLoaded is the call here that leaves the state alone, which is why its entry still
        // shows EndSequence. The others must set the state before they notify, or the journal
        // would show the previous one.
        game.Manager.OnLevelLoaded();
        game.Manager.OnLoseScreen();
        Assert.Equal(
            ["OnEndSequenceReached:EndSequence", "OnBeginEndSequence:EndSequence", "OnLevelLoaded:EndSequence", "OnLoseEnter:Lose"],
            game.Recorder.Journal);
    }

    [Fact]
    public void Listeners_register_once_and_one_that_joins_during_a_fan_out_hears_the_next_one()
    {
        using var game = new MiniMain();
        var manager = game.Manager;
        var before = manager.Listeners.Count;
        // The recorder is already registered and the new Joiner never was, so neither call may
        // change the count.
        manager.RegisterListener(game.Recorder);
        manager.RemoveListener(new Joiner());
        Assert.Equal(before, manager.Listeners.Count);

        var joiner = new Joiner();
        game.Recorder.Journal.Clear();
        manager.RegisterListener(new JoinOnce(joiner));
        manager.OnGameEnter();
        // The joiner was added while the first fan-out was running, and that one goes on with the
        // listeners it started with. The second call is the first to include it.
        Assert.Equal(0, joiner.Calls);
        manager.OnGameEnter();
        Assert.Equal(1, joiner.Calls);
        Assert.Equal(["OnGameEnter:Game", "OnGameEnter:Game"], game.Recorder.Journal);
    }

    [Fact]
    public void A_fan_out_started_inside_another_hears_a_new_listener_while_the_outer_keeps_its_own_list()
    {
        using var game = new MiniMain();
        var manager = game.Manager;
        var joiner = new Joiner();
        var tail = new Joiner();
        var nester = new NestOnce(joiner);
        manager.RegisterListener(nester);
        manager.RegisterListener(tail);
        // In the first call the nester swaps itself for the joiner and starts a nested fan-out,
        // which reaches the tail and the joiner once each; the outer one then goes on to the tail
        // but not the joiner. The second call reaches both, so the tail ends with 2 calls and the
        // joiner with 1.
        manager.OnGameEnter();
        manager.OnGameEnter();

        // The nester leaves and the joiner comes before the nested fan-out: that one reaches the joiner, and the
        // outer one still reaches the tail once (a list refilled under it would have shifted the tail away).
        Assert.Equal(2, tail.Calls);
        Assert.Equal(1, joiner.Calls);
        Assert.Equal(1, joiner.Nested);
        Assert.Equal(1, tail.Nested);
    }

    [Fact]
    public void A_second_game_manager_destroys_its_own_object()
    {
        using var game = new MiniMain();
        var second = new Engine.SceneObject("Second").AddComponent<GameManager>();
        // After one step the extra manager is gone. It has neither taken over Instance nor caused
        // another menu entry.
        game.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(game.Manager, GameManager.Instance);
        Assert.Equal(1, game.MenuEntries);
    }

    [Fact]
    public void Win_then_lose_in_one_frame_both_log_and_the_second_is_resolved_from_the_win_state()
    {
        using var game = new MiniMain();
        game.Machine.StartTransition(game.Play);
        game.Host.Step();
        game.Manager.Win();
        // Both calls log at once, but their transitions wait for the step. Win is taken first, and
        // Lose, now judged from the win state, leads nowhere, so the game stays in Win.
        game.Manager.Lose();
        game.Host.Step();
        Assert.True(game.Host.Logged(LogLevel.Info, "Win"));
        Assert.True(game.Host.Logged(LogLevel.Info, "Lose"));
        Assert.Equal(GameManager.GameState.Win, game.Manager.State);
    }

    /// <summary>
    /// Counts two events apart: Calls for OnGameEnter, and Nested for OnBeginEndSequence, which
    /// NestOnce raises from inside another fan-out. The empty methods are there because the
    /// interface asks for them.
    /// </summary>
    private sealed class Joiner : IGameListener
    {
        public int Calls;
        public int Nested;

        public void OnLevelLoaded()
        {
        }

        public void OnMenuEnter()
        {
        }

        public void OnGameEnter() => Calls++;

        public void OnWinEnter()
        {
        }

        public void OnLoseEnter()
        {
        }

        public void OnEndSequenceReached()
        {
        }

        public void OnBeginEndSequence() => Nested++;
    }

    private sealed class JoinOnce(Joiner joiner) : IGameListener
    {
        private bool _done;

        public void OnGameEnter()
        {
            // The test enters play twice, and the flag limits the joining to the first time.
            if (!_done)
            {
                _done = true;
                GameManager.Instance!.RegisterListener(joiner);
            }
        }

        public void OnLevelLoaded()
        {
        }

        public void OnMenuEnter()
        {
        }

        public void OnWinEnter()
        {
        }

        public void OnLoseEnter()
        {
        }

        public void OnEndSequenceReached()
        {
        }

        public void OnBeginEndSequence()
        {
        }
    }

    /// <summary>
    /// Changes the listener list and starts a second fan-out from within the first. It removes
    /// itself before adding the joiner, so the tail moves up one place and the list keeps its
    /// length. That makes the test strict: an outer loop reading the changed list would step past
    /// the tail and reach the joiner instead.
    /// </summary>
    private sealed class NestOnce(Joiner joiner) : IGameListener
    {
        private bool _done;

        public void OnGameEnter()
        {
            if (!_done)
            {
                _done = true;
                GameManager.Instance!.RemoveListener(this);
                GameManager.Instance!.RegisterListener(joiner);
                GameManager.Instance!.OnBeginEndSequence();
            }
        }

        public void OnLevelLoaded()
        {
        }

        public void OnMenuEnter()
        {
        }

        public void OnWinEnter()
        {
        }

        public void OnLoseEnter()
        {
        }

        public void OnEndSequenceReached()
        {
        }

        public void OnBeginEndSequence()
        {
        }
    }
}
