namespace Emberwake.Content.Loading;

/// <summary>game.json: the tuning and the names of everything else the game loads.</summary>
public sealed record GameFile
{
    public bool IsDebug { get; set; } = true;

    /// <summary>Level file names under levels/, without ".json", in play order.</summary>
    public List<string> Levels { get; set; } = [];

    /// <summary>Theme names from themes.json, in order.</summary>
    public List<string> Themes { get; set; } = [];

    public int LevelsPerTheme { get; set; } = 5;

    /// <summary>Dragon names from dragons.json; the player flies the first.</summary>
    public List<string> Dragons { get; set; } = [];

    /// <summary>Soldier skin names from enemies.json that spawners pick from.</summary>
    public List<string> Enemies { get; set; } = [];

    public List<float> EvolvePointsPerRank { get; set; } = [];
    public float EvolveSkyboxFadeDuration { get; set; } = 0.5f;
    public SkyFile? DefaultSky { get; set; }
    public string InGameFollowType { get; set; } = "Default";
    public string BreathCollisionType { get; set; } = "Particles";
    public float DragonAimTargetDistanceInGame { get; set; } = 5f;
    public float[] DragonAimTargetDistanceEndSequence { get; set; } = [0f, 0f, 15f];
    public float GroundAimTargetLerpSpeed { get; set; } = 3f;
    public float PlayerHeight { get; set; } = 5f;
    public int PlayerHealth { get; set; } = 100;
    public bool UseObstacleDestructionRatio { get; set; } = true;
    public float ObstacleDestructionRatio { get; set; } = 0.5f;
    public float EndSequenceDuration { get; set; } = 5f;
    public bool ShowEndSequenceTimer { get; set; }
    public int BaseScoreValue { get; set; } = 200;

    /// <summary>The arena's score multipliers by share destroyed, lowest threshold first.</summary>
    public List<MultiplierFile> Multipliers { get; set; } = [];
}
