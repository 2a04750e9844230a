/*
 * Covers the finish of a track and the look of its theme. LevelTests loads a TrackLevel as a scene
 * and moves spline followers over its end, then checks the log and how often the end event was
 * raised. LevelThemeTests needs no track: it sets up GameParams and a LevelManager, picks a level
 * number, and either reads CurrentTheme or steps one frame so that ApplyLevelTheme changes the
 * materials. Both classes empty the static DataBankRegistry before making the host and after
 * disposing it, so a current level does not leak into another test.
 */
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.EndSequence;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Flow;

public sealed class LevelTests : IDisposable
{
    private readonly TestHost _host;

    public LevelTests()
    {
        DataBankRegistry.Reset();
        _host = new TestHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    private Level Load(TrackLevel level)
    {
        level.Register(_host.Engine, "Level");
        _host.Engine.Scenes.LoadSceneAsync("Level");
        // The scene is built while the host steps, so Built is read only afterwards.
        _host.Step(2);
        return level.Built!;
    }

    private static SplineFollower Crosser(Level level, string name, string tag)
    {
        var follower = new SceneObject(name) { Tag = tag }.AddComponent<SplineFollower>();
        follower.Spline = level.Spline;
        // Placed before the end trigger with triggers off, so the setup itself raises nothing. A
        // later move to 0.95 with triggers on then passes over it.
        follower.SetPercent(0.8, checkTriggers: false);
        return follower;
    }

    [Fact]
    public void Only_a_player_crossing_level_end_raises_the_end_sequence_and_every_crossing_is_logged()
    {
        var reached = DataAsset.Create<ScriptableEvent>("OnEndSequenceReached");
        var raised = 0;
        reached.OnInvoked += () => raised++;
        var level = Load(new TrackLevel { OnEndSequenceReached = reached, Spawn = 0.25, Extra = l => new SceneObject("Arena", l.Transform).AddComponent<EndSequencePlatform>() });

        Assert.Equal(0.25, level.PlayerSpawnSplinePosition, 1e-9);
        Assert.NotNull(level.EndSequencePlatform);
        // The crate goes first: its crossing is logged but raises nothing. The dragon differs only
        // in its tag, so the tag is what decides, and the trigger still works on a second
        // crossing.
        Crosser(level, "Crate", "Untagged").SetPercent(0.95, checkTriggers: true);
        Assert.True(_host.Logged(LogLevel.Info, "Crate crossed level end"));
        Assert.Equal(0, raised);

        Crosser(level, "Dragon", Level.PlayerTag).SetPercent(0.95, checkTriggers: true);
        Assert.True(_host.Logged(LogLevel.Info, "Dragon crossed level end"));
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Without the group its trigger cannot be found either, yet the warning names the group, the
    /// first thing that is missing.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Cannot find trigger group LevelProgression in level")]
    [InlineData(true, false, "Cannot find trigger LevelEnd in level")]
    public void A_track_without_its_end_trigger_warns_and_never_raises(bool withGroup, bool withTrigger, string warning)
    {
        var reached = DataAsset.Create<ScriptableEvent>("OnEndSequenceReached");
        var raised = 0;
        reached.OnInvoked += () => raised++;
        var level = Load(new TrackLevel { OnEndSequenceReached = reached, WithGroup = withGroup, WithTrigger = withTrigger });

        Assert.True(_host.Logged(LogLevel.Warning, warning));
        Assert.Null(level.EndSequencePlatform);
        // Runs to the very end of the track, so a missing event cannot be blamed on stopping
        // short.
        Crosser(level, "Dragon", Level.PlayerTag).SetPercent(1.0, checkTriggers: true);
        Assert.Equal(0, raised);
        Assert.False(_host.Logged(LogLevel.Info, "Dragon crossed level end"));
    }

    [Fact]
    public void A_destroyed_level_stops_listening_to_its_trigger()
    {
        var reached = DataAsset.Create<ScriptableEvent>("OnEndSequenceReached");
        var level = Load(new TrackLevel { OnEndSequenceReached = reached });
        // Fetched while the level still exists; the reference is kept so that its listeners can be
        // counted after the level is destroyed.
        var trigger = level.Spline!.FindTriggerGroup(Level.ProgressionGroupName)!.FindTrigger(Level.LevelEndTriggerName)!;
        Assert.Equal(1, trigger.OnCross.RuntimeListenerCount);

        SceneObject.Destroy(level.SceneObject);
        // The destruction is carried through in this frame, so the count is checked only after it.
        _host.Step();

        Assert.Equal(0, trigger.OnCross.RuntimeListenerCount);
    }
}

public sealed class LevelThemeTests : IDisposable
{
    private readonly TestHost _host;
    private readonly IntScriptableData _currentLevel;
    private readonly LevelTheme[] _themes;

    public LevelThemeTests()
    {
        DataBankRegistry.Reset();
        _host = new TestHost();
        _currentLevel = DataAsset.Create<IntScriptableData>("CurrentLevel");
        _currentLevel.Enable();
        _themes = [Theme("Meadow"), Theme("Dunes")];
        var parameters = DataAsset.Create<GameParams>("GameParams");
        // Sets no levelsPerTheme, so these tests run with the asset's default, which the first of
        // them shows to be five.
        parameters.levelThemes = [.. _themes];
        parameters.Init();
        // Adding the component is what makes LevelManager.Instance available to the tests.
        new SceneObject("LevelManager").AddComponent<LevelManager>().currentLevel = _currentLevel;
    }

    public void Dispose()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    private static LevelTheme Theme(string name)
    {
        var theme = DataAsset.Create<LevelTheme>(name);
        // Each theme and use gets its own material object, so a comparison by reference tells
        // exactly which one was applied.
        theme.groundMaterial = new Material(name + " ground");
        theme.groundSideMaterial = new Material(name + " side");
        theme.obstacleMaterial = new Material(name + " obstacle");
        return theme;
    }

    private static MeshRenderer Renderer(string name, int slots)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        for (var i = 0; i < slots; i++)
        {
            // The slot number in the name lets a test recognise a material that was left alone.
            renderer.SetSharedMaterial(i, new Material($"{name} own {i}"));
        }

        return renderer;
    }

    [Fact]
    public void Five_consecutive_levels_share_a_theme()
    {
        var manager = LevelManager.Instance!;
        for (var level = 0; level < 5; level++)
        {
            _currentLevel.Value = level;
            Assert.Same(_themes[0], manager.CurrentTheme);
        }

        // 5 / 5 = 1 is the second theme, and 10 / 5 = 2 wraps back to the first of the two.
        _currentLevel.Value = 5;
        Assert.Same(_themes[1], manager.CurrentTheme);
        _currentLevel.Value = 10;
        Assert.Same(_themes[0], manager.CurrentTheme);
    }

    [Fact]
    public void The_walk_for_a_slot_stops_at_the_first_renderer_without_it()
    {
        // 6 / 5 = 1 selects "Dunes". It is set before the step in which the themes are applied.
        _currentLevel.Value = 6;
        var r1 = Renderer("R1", 2);
        var r2 = Renderer("R2", 1);
        var r3 = Renderer("R3", 2);
        var r3Own = r3.GetSharedMaterial(1);
        var ground = new SceneObject("Ground").AddComponent<ApplyLevelTheme>();
        // Slot 0 exists on all three, so all get the ground material. For slot 1 the walk changes
        // R1, ends at R2, which has only one slot, and never reaches R3, which therefore keeps its
        // own material.
        ground.renderers = [r1, r2, r3];
        var crate = Renderer("Crate", 2);
        var obstacle = crate.SceneObject.AddComponent<ApplyLevelTheme>();
        obstacle.element = ApplyLevelTheme.LevelElement.Obstacle;
        // Fills the list from the crate's own object instead of by hand. An obstacle changes slot
        // 0 only, so "Crate own 1" stays.
        obstacle.FindRenderers();

        _host.Step();

        var dunes = _themes[1];
        Assert.All(new[] { r1, r2, r3 }, r => Assert.Same(dunes.groundMaterial, r.GetSharedMaterial(0)));
        Assert.Same(dunes.groundSideMaterial, r1.GetSharedMaterial(1));
        // The missing slot is not added to R2 either.
        Assert.Equal(1, r2.MaterialCount);
        Assert.Same(r3Own, r3.GetSharedMaterial(1));
        Assert.Same(dunes.obstacleMaterial, crate.GetSharedMaterial(0));
        Assert.Equal("Crate own 1", crate.GetSharedMaterial(1)!.Name);
    }
}
