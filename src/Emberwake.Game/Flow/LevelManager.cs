using System.Collections;
using Emberwake.Engine;
using Emberwake.Engine.Demolition;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.EndSequence;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Flow;

/// <summary>
/// The main scene's holder of the loaded <see cref="Level"/>; tells which theme the current level number uses,
/// and loads the level the current level number selects every time the game enters its menu.
/// </summary>
public class LevelManager : SceneSingleton<LevelManager>
{
    public const string MainSceneName = "Main";

    public IntScriptableData? currentLevel;
    public ScriptableEvent? onLevelLoaded;

    [NonSerialized]
    private Routine? _loading;
    // The scene operation the load routine waits on; a restarted routine lets it finish first.
    [NonSerialized]
    private SceneOperation? _inFlight;
    [NonSerialized]
    private readonly List<Scene> _toUnload = [];
    [NonSerialized]
    private readonly List<EnemySpawner> _spawners = [];
    [NonSerialized]
    private readonly List<SplinePath> _splines = [];
    [NonSerialized]
    private readonly List<SplineUser> _splineUsers = [];

    /// <summary>The level of the loaded level scene; none when the last load found none.</summary>
    public Level? CurrentLevel { get; private set; }

    public LevelTheme? CurrentTheme => GameParams.Instance?.GetLevelTheme(currentLevel?.Value ?? 0);

    /// <summary>Starts loading the current level, cancelling a load still running.</summary>
    public void OnMenuEnter()
    {
        StopRoutine(_loading);
        _loading = StartRoutine(LoadLevel());
    }

    private IEnumerator LoadLevel()
    {
        // A cancelled load's scene operation still completes; wait for it, so its scene is unloaded below.
        if (_inFlight is { IsDone: false })
        {
            yield return _inFlight;
        }

        _inFlight = null;
        RemoveLeftoverDemolition();

        if (SceneManager.SceneCount >= 2)
        {
            _toUnload.Clear();
            foreach (var scene in SceneExtensions.GetActiveScenes())
            {
                if (scene.Name != MainSceneName)
                {
                    _toUnload.Add(scene);
                }
            }

            foreach (var scene in _toUnload)
            {
                if (!scene.IsValid)
                {
                    continue;
                }

                yield return Await(SceneManager.UnloadSceneAsync(scene));
                yield return Await(SceneManager.UnloadUnusedAssetsAsync());
                GC.Collect();
            }

            _toUnload.Clear();
        }

        var levelNumber = currentLevel?.Value ?? 0;
        var levelData = SelectLevel(levelNumber);
        if (levelData is null)
        {
            CurrentLevel = null;
            yield break;
        }

        var load = SceneManager.LoadSceneAsync(levelData.Scene, additive: true);
        yield return Await(load);

        // The operation names the scene it made; after a failed load the last scene would be another one.
        var loaded = load.Succeeded ? load.Scene : null;
        if (loaded is null || !loaded.IsValid || !loaded.IsLoaded)
        {
            Log.Error("Failed to load level {0}", levelNumber);
            CurrentLevel = null;
            yield break;
        }

        CurrentLevel = loaded.FindInScene<Level>();
        if (CurrentLevel is null)
        {
            Log.Error("Couldn't find Level component in level scene {0}", loaded.Name);
            yield break;
        }

        yield return WaitForEndOfFrame.Instance;

        ApplyTheme();
        PrepareLevel(CurrentLevel);
        RebuildSplineUsers(CurrentLevel);
        Warm(CurrentLevel);
        onLevelLoaded?.Invoke();
        WarmAfterLoad(CurrentLevel);
    }

    // Readying effects only saves allocations later; a failure there must not keep the level from starting.
    private static void Warm(Level level)
    {
        try
        {
            LevelWarmup.Warm(level, GameManager.Instance?.Player);
        }
        catch (Exception e)
        {
            Log.Error("Level warm-up failed: {0}", e.Message);
        }
    }

    // After the level's load listeners: they make what waits for a kill (an obstacle's merged remains).
    private static void WarmAfterLoad(Level level)
    {
        try
        {
            if (level.IsAlive())
            {
                LevelWarmup.PlaceWaitingColliders(level.SceneObject);
                LevelWarmup.ExpectDraws(level.SceneObject);
            }
        }
        catch (Exception e)
        {
            Log.Error("Level warm-up failed: {0}", e.Message);
        }
    }

    private SceneOperation Await(SceneOperation operation)
    {
        _inFlight = operation;
        return operation;
    }

    /// <summary>Level number n plays entry n mod count, so the sequence starts again after the last level.</summary>
    private static LevelData? SelectLevel(int levelNumber)
    {
        var levels = GameParams.Instance?.Levels;
        if (levels is null || levels.Count == 0)
        {
            Log.Error("Cannot load level {0}: the game parameters list no levels", levelNumber);
            return null;
        }

        if (levelNumber < 0)
        {
            Log.Error("Negative level number {0}; using level 0", levelNumber);
            levelNumber = 0;
        }

        var level = levels[levelNumber % levels.Count];
        if (level is null || string.IsNullOrEmpty(level.Scene))
        {
            Log.Error("Failed to load level {0}", levelNumber);
            return null;
        }

        return level;
    }

    // The demolition library keeps its manager (and the last level's debris under it) in the first scene.
    private static void RemoveLeftoverDemolition()
    {
        if (SceneManager.SceneCount == 0)
        {
            return;
        }

        var manager = SceneManager.GetSceneAt(0).FindInScene<DemolitionManager>();
        if (manager is not null)
        {
            SceneObject.Destroy(manager.SceneObject);
        }
    }

    private void ApplyTheme()
    {
        var theme = CurrentTheme;
        if (theme is null)
        {
            Log.Warning("No level theme for level {0}", currentLevel?.Value ?? 0);
            return;
        }

        var settings = RenderSettings.Current;
        settings.SkyMaterial = theme.skybox is null ? null : new Material(theme.skybox);
        settings.FogColor = theme.fogColor;
    }

    /// <summary>The player starts each level with the first dragon of the game parameters.</summary>
    private static void InitPlayer()
    {
        var player = GameManager.Instance?.Player;
        if (player is null)
        {
            return;
        }

        var dragons = GameParams.Instance?.Dragons;
        if (dragons is not { Count: > 0 } || dragons[0] is not { } dragon)
        {
            Log.Error("No dragon in the game parameters for the player");
            return;
        }

        player.Init(dragon);
    }

    /// <summary>Readies the player and the level's enemies for the run.</summary>
    private void PrepareLevel(Level level)
    {
        InitPlayer();
        _spawners.Clear();
        level.SceneObject.GetComponentsInChildren(_spawners);
        foreach (var spawner in _spawners)
        {
            if (!spawner.IsActiveAndEnabled)
            {
                continue;
            }

            var enemy = spawner.Spawn();
            if (enemy is not null)
            {
                // Only enemies on the arena fight; the ones along the track are targets.
                enemy.IsEndSequence = enemy.TryGetComponentInParent<EndSequencePlatform>(out _);
            }
        }

        _spawners.Clear();
    }

    private void RebuildSplineUsers(Level level)
    {
        // Paths first (they bake and re-place every user on them), then the level's users themselves.
        _splines.Clear();
        _splineUsers.Clear();
        level.SceneObject.GetComponentsInChildren(_splines);
        foreach (var path in _splines)
        {
            path.Rebuild();
        }

        level.SceneObject.GetComponentsInChildren(_splineUsers);
        foreach (var user in _splineUsers)
        {
            if (user.IsActiveAndEnabled)
            {
                user.Rebuild();
            }
        }

        _splines.Clear();
        _splineUsers.Clear();
    }
}
