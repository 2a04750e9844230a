/*
 * Follows a level from menu entry to its announcement: which scene is picked, what is unloaded
 * first, what a second entry or a failed load does, and what must be in place when the event
 * fires. The tests build a LoadingRig, which prepares the assets, registers the scenes and loads
 * the main scene with its LevelManager. They then set CurrentLevel, enter the menu and step frames
 * by hand through the host. LoadedLevels records the announcements and SceneNames the scenes that
 * are present, so a wrong order or a leftover scene shows in either list.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.EndSequence;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Flow;

/// <summary>A main scene with a level manager over three registered track levels ("Level1".."Level3") and one theme.</summary>
public sealed class LoadingRig : IDisposable
{
    public LoadingRig(int levels = 3)
    {
        // The registry is static, so it is emptied before the first asset is made and again after
        // the host is gone. Otherwise values would leak between tests.
        DataBankRegistry.Reset();
        Host = new TestHost();
        CurrentLevel = DataAsset.Create<IntScriptableData>("CurrentLevel");
        CurrentLevel.Enable();
        Loaded = DataAsset.Create<ScriptableEvent>("OnLevelLoaded");
        // Manager is read when the event fires, not here, where it is still null. The scene name
        // comes from the level itself, so it shows what was really loaded.
        Loaded.OnInvoked += () => LoadedLevels.Add(Manager.CurrentLevel!.SceneObject.Scene!.Name);
        Theme = DataAsset.Create<LevelTheme>("Meadow");
        Theme.skybox = new Material("Meadow sky");
        Theme.fogColor = new ColorRgba(0.2f, 0.4f, 0.6f, 1f);
        Params = DataAsset.Create<GameParams>("GameParams");
        Params.levelThemes = [Theme];
        // Scene names count from 1 while level numbers count from 0, so level number 0 is
        // "Level1".
        for (var i = 1; i <= levels; i++)
        {
            var data = DataAsset.Create<LevelData>("Level" + i);
            data.scene = "Level" + i;
            Params.levels.Add(data);
            new TrackLevel().Register(Host.Engine, data.scene);
        }

        // Comes before the main scene is loaded, so GameParams.Instance is set by the time the
        // LevelManager exists.
        Params.Init();
        Host.Engine.Scenes.Register("Main", BuildMain);
        Host.Engine.Scenes.LoadSceneAsync("Main");
        // Lets the load finish and BuildMain run; Manager is null until then.
        Host.Step(2);
    }

    public TestHost Host { get; }

    public IntScriptableData CurrentLevel { get; }

    public ScriptableEvent Loaded { get; }

    public LevelTheme Theme { get; }

    public GameParams Params { get; }

    public LevelManager Manager { get; private set; } = null!;

    public List<string> LoadedLevels { get; } = [];

    public List<string> SceneNames
    {
        get
        {
            var names = new List<string>();
            // Lists the scenes by index, so tests can rely on the main scene coming first.
            for (var i = 0; i < SceneManager.SceneCount; i++)
            {
                names.Add(SceneManager.GetSceneAt(i).Name);
            }

            return names;
        }
    }

    private void BuildMain(Scene scene)
    {
        Manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Manager.currentLevel = CurrentLevel;
        Manager.onLevelLoaded = Loaded;
    }

    /// <summary>Enters the menu and steps until the level is announced; returns the frames it took.</summary>
    public int Load()
    {
        // Waits for one more announcement than before, for at most 120 frames. A load that fails
        // is never announced, so tests of failures step the host themselves.
        var before = LoadedLevels.Count;
        Manager.OnMenuEnter();
        return Host.RunUntil(() => LoadedLevels.Count > before, 120);
    }

    public void Dispose()
    {
        Host.Dispose();
        DataBankRegistry.Reset();
    }
}

public sealed class LevelLoadingTests
{
    /// <summary>
    /// With three levels the number wraps: 3 % 3 = 0 gives "Level1" and 7 % 3 = 1 gives "Level2".
    /// </summary>
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(2, "Level3")]
    [InlineData(3, "Level1")]
    [InlineData(7, "Level2")]
    public void The_level_number_picks_its_level_and_wraps_after_the_last(int levelNumber, string scene)
    {
        using var rig = new LoadingRig();
        rig.CurrentLevel.Value = levelNumber;

        rig.Load();

        Assert.Equal([scene], rig.LoadedLevels);
        Assert.Equal(["Main", scene], rig.SceneNames);
        var sky = RenderSettings.Current.SkyMaterial!;
        // Same name but another object: the scene has its own sky material, not the one held by
        // the theme asset.
        Assert.NotSame(rig.Theme.skybox, sky);
        Assert.Equal("Meadow sky", sky.Name);
        Assert.Equal(rig.Theme.fogColor, RenderSettings.Current.FogColor);
    }

    [Fact]
    public void The_next_load_frees_the_previous_level_and_its_debris_first()
    {
        using var rig = new LoadingRig();
        var startUp = rig.Load();
        var first = rig.Manager.CurrentLevel!;
        // This object lands in the main scene, as the next assertion proves, so unloading the
        // level scene would not remove it. The load has to destroy it separately.
        new SceneObject("DemolitionManager").AddComponent<DemolitionManager>();
        Assert.NotNull(SceneManager.GetSceneAt(0).FindInScene<DemolitionManager>());
        // The count covers the whole process and other tests can raise it, so it is only compared
        // with "at least".
        var collections = GC.CollectionCount(2);

        rig.CurrentLevel.Value = 1;
        var next = rig.Load();

        Assert.Equal(["Level1", "Level2"], rig.LoadedLevels);
        Assert.Equal(["Main", "Level2"], rig.SceneNames);
        Assert.False(first.IsAlive());
        Assert.Null(SceneManager.GetSceneAt(0).FindInScene<DemolitionManager>());
        // An unload, an asset unload and a full collection ran before the load; at start-up none did.
        Assert.True(GC.CollectionCount(2) >= collections + 2);
        Assert.Equal(startUp + 4, next);
    }

    [Fact]
    public void Two_level_scenes_loaded_at_once_are_both_unloaded_before_the_new_level()
    {
        using var rig = new LoadingRig();
        // Loaded past the manager, which has no level of its own yet, so it must find these scenes
        // among the loaded ones.
        SceneManager.LoadSceneAsync("Level2");
        SceneManager.LoadSceneAsync("Level3");
        rig.Host.Step(2);
        Assert.Equal(["Main", "Level2", "Level3"], rig.SceneNames);
        var collections = GC.CollectionCount(2);

        rig.Load();

        Assert.Equal(["Main", "Level1"], rig.SceneNames);
        Assert.Equal(["Level1"], rig.LoadedLevels);
        // Each unloaded scene accounts for two full collections, so two scenes give four.
        Assert.True(GC.CollectionCount(2) >= collections + 4);
    }

    [Fact]
    public void A_menu_entry_during_a_load_restarts_it_and_only_the_level_chosen_then_is_announced()
    {
        // A change of level takes this many frames: unload, asset unload, load, end of frame.
        int duration;
        using (var timing = new LoadingRig())
        {
            // The first load has nothing to unload. Only the second goes through all the steps, so
            // that is the one measured.
            timing.Load();
            duration = timing.Load();
        }

        // Guards the loop below, which would cover too few restart points if a change took only a
        // few frames.
        Assert.True(duration >= 6, $"a level change took {duration} frames");
        // Restarts once at each frame of the change, from 0, where both entries fall in the same
        // frame, to the last frame before "Level3" would be announced.
        for (var restartAfter = 0; restartAfter < duration; restartAfter++)
        {
            using var rig = new LoadingRig();
            rig.Load();
            rig.CurrentLevel.Value = 2;
            rig.Manager.OnMenuEnter();
            rig.Host.Step(restartAfter);

            rig.CurrentLevel.Value = 1;
            rig.Load();
            // Gives an abandoned first load time to finish; it would then show up as a third
            // announcement.
            rig.Host.Step(30);

            Assert.Equal(["Level1", "Level2"], rig.LoadedLevels);
            Assert.Equal(["Main", "Level2"], rig.SceneNames);
            Assert.Equal("Level2", rig.Manager.CurrentLevel!.SceneObject.Scene!.Name);
        }
    }

    [Fact]
    public void A_menu_entry_in_the_frame_after_the_first_one_still_announces_one_level()
    {
        using var rig = new LoadingRig();
        rig.Manager.OnMenuEnter();
        // One frame into the start-up load, when there is no earlier level to unload, which the
        // loop in the previous test does not cover.
        rig.Host.Step();

        rig.CurrentLevel.Value = 1;
        rig.Load();
        rig.Host.Step(30);

        Assert.Equal(["Level2"], rig.LoadedLevels);
        Assert.Equal(["Main", "Level2"], rig.SceneNames);
    }

    [Fact]
    public void A_level_that_fails_to_load_or_has_no_level_component_is_reported_and_not_announced()
    {
        using var rig = new LoadingRig();
        // "Missing" has no registered scene, while "Empty" loads but holds only a plain object.
        // Level 0 stays intact and is loaded first, so a null CurrentLevel later means that the
        // old level was let go.
        rig.Params.levels[1].scene = "Missing";
        rig.Host.Engine.Scenes.Register("Empty", _ => new SceneObject("Ground"));
        rig.Params.levels[2].scene = "Empty";
        rig.Load();

        rig.CurrentLevel.Value = 1;
        rig.Manager.OnMenuEnter();
        rig.Host.Step(20);
        Assert.True(rig.Host.Logged(LogLevel.Error, "Failed to load level 1"));
        Assert.Null(rig.Manager.CurrentLevel);

        rig.CurrentLevel.Value = 2;
        rig.Manager.OnMenuEnter();
        rig.Host.Step(20);
        Assert.True(rig.Host.Logged(LogLevel.Error, "Couldn't find Level component in level scene Empty"));
        Assert.Null(rig.Manager.CurrentLevel);
        Assert.Equal(["Level1"], rig.LoadedLevels);
        // The scene without a level component stays loaded; only the announcement is withheld.
        Assert.Equal(["Main", "Empty"], rig.SceneNames);
    }

    [Fact]
    public void Spline_users_of_the_level_are_placed_for_the_final_layout_before_it_is_announced()
    {
        using var rig = new LoadingRig();
        SplinePositioner? marker = null;
        // Takes the place of the rig's plain track under the same name. It must be registered
        // before Load, which runs the builder.
        rig.Host.Engine.Scenes.Register("Level1", new TrackLevel
        {
            Extra = level =>
            {
                marker = new SceneObject("Marker", level.Transform).AddComponent<SplinePositioner>();
                marker.Spline = level.Spline;
                marker.Percent = 0.5;
                // Moved after the marker was placed, as a builder that lays out the track last would.
                level.Spline!.Transform.Position = new Vector3(10, 0, 0);
            },
        }.Build);
        // Captured inside the event, so a marker that is placed only afterwards fails. The halfway
        // point lies at z = 50, and x is 10 only if the marker was placed again after the track
        // moved.
        Vector3? atAnnouncement = null;
        rig.Loaded.OnInvoked += () => atAnnouncement = marker!.Transform.Position;

        rig.Load();

        Assert.Equal(new Vector3(10, 0, 50), atAnnouncement);
    }
}

public sealed class LevelEnemyTests
{
    [Fact]
    public void Spawners_place_their_enemies_and_only_those_on_the_arena_fight()
    {
        using var rig = new LoadingRig();
        var soldier = SceneObject.CreateTemplate("Soldier");
        // Spawners take their enemy from here, so it is set before the level loads.
        rig.Params.enemyTemplate = soldier.AddComponent<Enemy>();
        EnemySpawner? onTrack = null;
        EnemySpawner? onArena = null;
        EnemySpawner? switchedOff = null;
        rig.Host.Engine.Scenes.Register("Level1", new TrackLevel
        {
            Extra = level =>
            {
                onTrack = Spawner("Tower spawner", level.Transform, new Vector3(0, 2, 30));
                var arena = new SceneObject("Arena", level.Transform);
                arena.AddComponent<EndSequencePlatform>();
                // The spawner sits two steps below the platform, under "Corner", so looking only
                // at its direct parent would not mark the enemy as belonging to the arena.
                onArena = Spawner("Arena spawner", new SceneObject("Corner", arena.Transform).Transform, new Vector3(3, 0, 110));
                switchedOff = Spawner("Spare spawner", level.Transform, Vector3.Zero);
                // Switched off while the scene is still being built, before it has had a chance to
                // spawn.
                switchedOff.Enabled = false;
            },
        }.Build);

        rig.Load();

        var trackEnemy = onTrack!.GetComponentInChildren<Enemy>()!;
        var arenaEnemy = onArena!.GetComponentInChildren<Enemy>()!;
        Assert.False(trackEnemy.IsEndSequence);
        Assert.True(arenaEnemy.IsEndSequence);
        Assert.Equal(new Vector3(0, 2, 30), trackEnemy.Transform.Position);
        Assert.Null(switchedOff!.GetComponentInChildren<Enemy>());
    }

    private static EnemySpawner Spawner(string name, Transform parent, Vector3 at)
    {
        var spawner = new SceneObject(name, parent).AddComponent<EnemySpawner>();
        spawner.Transform.Position = at;
        // Keeps a random pick out of the result.
        spawner.spawnRandomSkin = false;
        return spawner;
    }
}
