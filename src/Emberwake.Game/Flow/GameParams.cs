using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;

namespace Emberwake.Game.Flow;

/// <summary>
/// The game's tuning: levels and themes, dragons and enemies, evolution thresholds, aiming, the player, the
/// obstacles, the end sequence and the score. Reachable through <see cref="AssetSingleton{T}.Instance"/>
/// from the game manager's creation step on.
/// </summary>
public sealed class GameParams : AssetSingleton<GameParams>
{
    public bool isDebug = true;

    // Data
    public List<LevelData> levels = [];
    public List<LevelTheme> levelThemes = [];
    public int levelsPerTheme = 5;
    public List<DragonData> dragons = [];
    public List<EnemySkinData> enemies = [];

    // Game
    public float[] evolvePointsPerRank = [];
    public float evolveSkyboxFadeDuration = 0.5f;
    public SkyboxProfile? defaultSkyboxProfile;
    public InGameFollowType inGameFollowType = InGameFollowType.Default;
    public BreathCollisionType breathCollisionType = BreathCollisionType.Particles;
    public float dragonAimTargetDistanceInGame = 5f;
    public Vector3 dragonAimTargetDistanceEndSequence = new(0f, 0f, 15f);
    public float groundAimTargetLerpSpeed = 3f;
    public Enemy? enemyTemplate;
    public float playerHeight = 5f;
    public int playerHealth = 100;
    public bool useObstacleDestructionRatio = true;
    public float obstacleDestructionRatio = 0.5f;

    // End sequence
    public float endSequenceDuration = 5f;
    public bool showEndSequenceTimer;

    // Win
    public int baseScoreValue = 200;

    public IReadOnlyList<LevelData> Levels => levels;

    public IReadOnlyList<LevelTheme> LevelThemes => levelThemes;

    public IReadOnlyList<DragonData> Dragons => dragons;

    public List<EnemySkinData> Enemies => enemies;

    public float EvolveSkyboxFadeDuration => evolveSkyboxFadeDuration;

    public SkyboxProfile? DefaultSkyboxProfile => defaultSkyboxProfile;

    public InGameFollowType InGameFollowType => inGameFollowType;

    public BreathCollisionType BreathCollisionType => breathCollisionType;

    public float DragonAimTargetDistanceInGame => dragonAimTargetDistanceInGame;

    public Vector3 DragonAimTargetDistanceEndSequence => dragonAimTargetDistanceEndSequence;

    public float GroundAimTargetLerpSpeed => groundAimTargetLerpSpeed;

    public Enemy? EnemyTemplate => enemyTemplate;

    public float PlayerHeight => playerHeight;

    public int PlayerHealth => playerHealth;

    public bool UseObstacleDestructionRatio => useObstacleDestructionRatio;

    public float ObstacleDestructionRatio => obstacleDestructionRatio;

    public float EndSequenceDuration => endSequenceDuration;

    public bool ShowEndSequenceTimer => showEndSequenceTimer;

    public int BaseScoreValue => baseScoreValue;

    protected override void OnInit()
    {
    }

    /// <summary>
    /// The theme of a level number: consecutive runs of <see cref="levelsPerTheme"/> levels share a theme and the
    /// themes repeat for ever. No themes gives null; fewer than one level per theme counts as one; a negative
    /// level number uses level 0. Each of these is logged as an error.
    /// </summary>
    public LevelTheme? GetLevelTheme(int levelIndex)
    {
        if (levelThemes.Count == 0)
        {
            Log.Error("GameParams has no level themes");
            return null;
        }

        var perTheme = levelsPerTheme;
        if (perTheme < 1)
        {
            Log.Error("GameParams levels per theme is {0}; using 1", perTheme);
            perTheme = 1;
        }

        if (levelIndex < 0)
        {
            Log.Error("Negative level number {0}; using level 0", levelIndex);
            levelIndex = 0;
        }

        return levelThemes[(levelIndex / perTheme) % levelThemes.Count];
    }

    /// <summary>True when <paramref name="amount"/> reaches the threshold of <paramref name="rank"/> (NaN and unknown ranks give false).</summary>
    public bool IsAboveEvolvePointThreshold(float amount, int rank)
    {
        if (rank < 0 || rank >= evolvePointsPerRank.Length)
        {
            Log.Error("No evolve point threshold for rank {0}", rank);
            return false;
        }

        return amount >= evolvePointsPerRank[rank];
    }

    /// <summary>How far <paramref name="evolveAmount"/> is from this rank's threshold to the next one, 0..1; 1 at the last rank or beyond.</summary>
    public float GetEvolveProgress(int currentRank, float evolveAmount)
    {
        if (currentRank < 0)
        {
            Log.Error("No evolve point threshold for rank {0}", currentRank);
            return 0f;
        }

        if (currentRank >= evolvePointsPerRank.Length - 1)
        {
            return 1f;
        }

        var a = evolvePointsPerRank[currentRank];
        var b = evolvePointsPerRank[currentRank + 1];
        if (a == b || float.IsNaN(evolveAmount))
        {
            return 0f;
        }

        return MathEx.Clamp01((evolveAmount - a) / (b - a));
    }

    /// <summary>As the general form, boxing nothing unless the message is printed (it runs on every pickup).</summary>
    public void DebugMessage<T>(string format, T parameter)
    {
        if (EngineHost.IsDevelopmentBuild && isDebug)
        {
            Log.Info(format, parameter);
        }
    }

    /// <summary>A debug trace, printed only in development builds while <see cref="isDebug"/> is on.</summary>
    public void DebugMessage(string format, params object?[] parameters)
    {
        if (EngineHost.IsDevelopmentBuild && isDebug)
        {
            Log.Info(format, parameters);
        }
    }
}
