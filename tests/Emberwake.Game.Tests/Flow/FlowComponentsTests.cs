/*
 * Checks the smaller parts of the game flow: the screen cover, the next-level and reload buttons,
 * start-up of components and assets, singleton lookup, and listeners that outlive the manager.
 * Tests of a single part run on a bare TestHost, and those that need menus and levels run on
 * MiniMain. Each test opens its own host and disposes it, so the class keeps no state. The two
 * types at the end throw on purpose to reach the error path.
 */
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.UI;
using Emberwake.Game.Flow;
using Emberwake.Game.UI;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Flow;

public sealed class FlowComponentsTests
{
    private const float Quarter = 0.25f;

    private static void Tick(TestHost host, int quarters)
    {
        for (var i = 0; i < quarters; i++)
        {
            host.Engine.Tick(Quarter);
        }
    }

    /// <summary>
    /// Builds the least a cover needs: an animation, the image whose alpha it drives, and the
    /// transition that plays it. Without hideAnimation the transition would only log an error and
    /// call back at once.
    /// </summary>
    private static (LevelTransition Transition, AnimationManager Cover) Cover()
    {
        var sceneObject = new SceneObject("Cover");
        var cover = sceneObject.AddComponent<AnimationManager>();
        cover.graphic = sceneObject.AddComponent<Image>();
        var transition = sceneObject.AddComponent<LevelTransition>();
        transition.hideAnimation = cover;
        return (transition, cover);
    }

    /// <summary>
    /// The last column is the delay plus half a second of animation, for example 1 + 0.5 = 1.5.
    /// Rows with a time scale of 0 expect the same figures as those with 1, because both parts run
    /// on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1f, 1.5f)]
    [InlineData(true, 0f, 1f, 0.5f)]
    [InlineData(false, 0f, 1f, 0.5f)]
    [InlineData(false, 0.5f, 1f, 1f)]
    [InlineData(false, 0.5f, 0f, 1f)]
    [InlineData(true, 1f, 0f, 1.5f)]
    public void The_cover_calls_back_once_the_delay_plus_the_animation_after_the_call_even_while_paused(
        bool show, float delay, float timeScale, float calledAfter)
    {
        using var host = new TestHost();
        var (transition, cover) = Cover();
        Tick(host, 1);
        Time.TimeScale = timeScale;
        var start = Time.UnscaledTime;
        var calls = new List<float>();
        void Done() => calls.Add(Time.UnscaledTime - start);

        if (show)
        {
            transition.Show(delay, Done);
        }
        else
        {
            transition.Hide(delay, Done);
        }

        // Show uncovers the screen, so it starts at 1 and ends at 0, with the image's alpha
        // following; Hide runs the other way. The starting value must be set by the call itself,
        // before the delay has passed.
        Assert.Equal(show ? 1f : 0f, cover.NormalisedTime);
        // Three seconds is twice the longest wait, so a repeated callback would turn up as a
        // second entry in the list.
        Tick(host, 12);
        Assert.Equal([calledAfter], calls);
        Assert.Equal(show ? 0f : 1f, cover.NormalisedTime);
        Assert.Equal(show ? 0f : 1f, cover.graphic!.Color.A);
    }

    [Fact]
    public void A_newer_cover_request_replaces_a_pending_one()
    {
        using var host = new TestHost();
        var (transition, cover) = Cover();
        var calls = new List<string>();
        transition.Show(1f, () => calls.Add("shown"));
        Tick(host, 2);
        // Show is halfway through its one-second delay here. Hide takes over, and the replaced
        // callback is dropped, not run early; the three seconds that follow would be enough for it
        // to fire.
        transition.Hide(0f, () => calls.Add("hidden"));
        Tick(host, 12);

        Assert.Equal(["hidden"], calls);
        Assert.Equal(1f, cover.NormalisedTime);
    }

    [Fact]
    public void A_cover_without_its_animation_logs_and_calls_back_at_once()
    {
        using var host = new TestHost();
        var transition = new SceneObject("Cover").AddComponent<LevelTransition>();
        var calls = 0;
        // The callback runs inside the call despite the delay of 1, so a flow that waits for the
        // cover still goes on when the animation is missing. Each call logs its own error.
        transition.Show(1f, () => calls++);
        transition.Hide(0f, () => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(2, host.Engine.Logger.Memory.Count(LogLevel.Error));
    }

    [Fact]
    public void The_buttons_move_to_the_next_level_and_reload()
    {
        using var game = new MiniMain();
        // Waits out the opening cover, which holds for a second and then takes half a second to
        // clear.
        game.Host.StepSeconds(1.6f);
        var next = new SceneObject("Next");
        // The button has to be on the same object as the script, and is added first so that the
        // script can find it.
        var nextButton = next.AddComponent<Button>();
        next.AddComponent<UIGoToNextLevelButton>();
        var reload = new SceneObject("Reload");
        var reloadButton = reload.AddComponent<Button>();
        reload.AddComponent<UIReloadGameButton>();

        nextButton.onClick.Invoke();
        // The level changes and is stored during the click, while the return to the menu waits for
        // the cover.
        Assert.Equal(1, game.Manager.CurrentLevel);
        Assert.Equal(1, game.Host.Engine.Store.GetInt("CurrentLevel"));
        game.Host.StepSeconds(2f);
        Assert.Equal(2, game.MenuEntries);

        reloadButton.onClick.Invoke();
        // A reload waits only for the half-second cover, then enters the menu again without
        // changing the level.
        game.Host.StepSeconds(0.6f);
        Assert.Equal(3, game.MenuEntries);
        Assert.Equal(1, game.Manager.CurrentLevel);
    }

    [Fact]
    public void A_button_script_without_a_button_logs_an_error()
    {
        using var host = new TestHost();
        new SceneObject("Bare").AddComponent<UIGoToNextLevelButton>();
        new SceneObject("Bare").AddComponent<UIReloadGameButton>();
        Assert.Equal(
            ["UIGoToNextLevelButton needs a button on Bare", "UIReloadGameButton needs a button on Bare"],
            host.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_failing_initialisable_is_logged_and_the_ones_after_it_still_initialise()
    {
        using var host = new TestHost();
        var gameParams = DataAsset.Create<GameParams>("FlowParams");
        var broken = DataAsset.Create<BrokenAsset>("Broken");
        host.Engine.Scenes.Register("Main", _ =>
        {
            var manager = new SceneObject("GameManager");
            manager.AddComponent<GameManager>();
            new SceneObject("Broken", manager.Transform).AddComponent<BrokenInit>();
            // The broken asset stands before gameParams, so GameParams.Instance is set only if the
            // loop over the references goes on after an exception. The broken component tests the
            // same rule one level up, in the manager's own loop.
            new SceneObject("Assets", manager.Transform).AddComponent<InitializableAssetReference>().references = [broken, gameParams];
        });
        host.Engine.Scenes.LoadSceneAsync("Main");
        host.Step(2);

        Assert.Same(gameParams, GameParams.Instance);
        Assert.Equal(
            ["Init BrokenInit", "Init InitializableAssetReference"],
            host.Messages(LogLevel.Info).Where(m => m.StartsWith("Init ", StringComparison.Ordinal)));
        // One error comes from the component and one from the asset. The reference component
        // itself does not fail.
        Assert.Equal(2, host.Engine.Logger.Memory.Count(LogLevel.Error));
        Assert.True(GameManager.HasInstance);
    }

    [Fact]
    public void Singletons_find_a_live_instance_forget_a_destroyed_one_and_survive_unloads_when_kept_alive()
    {
        using var host = new TestHost();
        var level = host.Engine.Scenes;
        LevelTransition? kept = null;
        level.Register("Level", _ =>
        {
            var sceneObject = new SceneObject("Cover");
            kept = sceneObject.AddComponent<LevelTransition>();
            kept.keepAlive = true;
        });
        level.LoadSceneAsync("Level");
        host.Step(2);
        Assert.Same(kept, LevelTransition.Instance);

        var operation = level.UnloadSceneAsync(level.GetSceneByName("Level")!);
        host.RunUntil(() => operation.IsDone, 10);
        // The scene is gone, but keepAlive has kept the object out of the unload.
        Assert.True(kept!.IsAlive);
        Assert.True(LevelTransition.HasInstance);

        SceneObject.Destroy(kept.SceneObject);
        host.Step();
        Assert.False(LevelTransition.HasInstance);
        // This lookup gives null when nothing is left, unlike AdsManager.Instance, which creates a
        // new manager.
        Assert.Null(LevelTransition.Instance);
    }

    [Fact]
    public void A_listener_outliving_the_game_manager_leaves_quietly_and_one_without_a_manager_says_so()
    {
        using var game = new MiniMain();
        SceneObject.Destroy(game.Manager.SceneObject);
        game.Host.Step();
        // The recorder goes after the manager it was registered with, and its clean-up must accept
        // that without logging an error. Joining without a manager, as the late recorder does
        // below, is an error.
        SceneObject.Destroy(game.Recorder.SceneObject);
        game.Host.Step();
        Assert.False(game.Recorder.IsAlive);
        Assert.Equal(0, game.Host.Engine.Logger.Memory.Count(LogLevel.Error));

        new SceneObject("Late").AddComponent<Recorder>();
        Assert.True(game.Host.Logged(LogLevel.Error, "Recorder found no game manager to listen to"));
    }

    /// <summary>
    /// Fails as a scene component, which the game manager initialises itself; BrokenAsset fails as
    /// an asset, reached through InitializableAssetReference.
    /// </summary>
    private sealed class BrokenInit : Behaviour, IInitializable
    {
        public void Init() => throw new InvalidOperationException("broken on purpose");
    }

    private sealed class BrokenAsset : DataAsset, IInitializable
    {
        public void Init() => throw new InvalidOperationException("broken on purpose");
    }
}
