using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using FireBreathType = Emberwake.Game.Creatures.DragonGraphics.FireBreathType;
using GameState = Emberwake.Game.Flow.GameManager.GameState;

namespace Emberwake.Game.Players;

/// <summary>
/// The player's dragon during a level: evolves it as evolve points pass the rank thresholds (with the
/// shape-shift, a sky fade and a wider camera), places the ground point its head aims at, publishes its
/// position and state, and reacts to the game states.
/// </summary>
public class Player : GameListener
{
    private const float EvolveSeconds = 1f;
    private const float WinAimHeight = 5f;

    /// <summary>The point the dragon's head aims at during the run and the end sequence; placed every frame.</summary>
    public SceneObject? groundAimTarget;
    public Dragon? dragon;
    public Health? health;
    public RunnerMovementController? runnerMovementController;
    public FloatScriptableData? evolvePoints;

    /// <summary>Progress from the current rank's threshold to the next one, 0..1.</summary>
    public FloatScriptableData? currentEvolutionProgress;
    public BoolScriptableData? maxEvolutionReached;
    public IntScriptableData? playerEvolutionRank;
    public FloatScriptableData? playerForwardSpeed;
    public FloatScriptableData? playerSideSpeed;
    public FloatScriptableData? playerHeight;
    public Vector3ScriptableData? gameCameraFollowOffset;
    public Vector3ScriptableData? endSequenceCameraFollowOffset;
    public Vector3ScriptableData? playerPosition;

    private DragonData? _data;

    [NonSerialized]
    private DragonSkinData? _evolvingTo;

    [NonSerialized]
    private readonly Action _afterEvolve;

    // Made with the player, not at the first evolution mid-run.
    public Player() => _afterEvolve = AfterEvolveEffect;

    public DragonData? Data => _data;

    public Health? Health => health;

    public DragonSkinData? SkinData => dragon?.SkinData;

    /// <summary>True at the dragon's last form (and when no dragon data is set).</summary>
    public bool HasReachedMaxEvolution => Rank >= (_data?.EvolutionCount ?? 0) - 1;

    private int Rank => playerEvolutionRank?.Value ?? 0;

    private static GameState? State => GameManager.Instance?.State;

    /// <summary>Readies the dragon for a freshly loaded level: the current rank's form, fire off, on the track at the spawn.</summary>
    public void Init(DragonData data)
    {
        SetData(data);
        SetEvolutionRank(Rank, evolve: false);
        if (dragon is not null)
        {
            dragon.SetFireBreathType(FireBreathType.None);
            dragon.FireBreath(false);
            dragon.SetAimTarget(null);
            dragon.SetWin(false);
            dragon.SetDead(false);
        }

        if (runnerMovementController is null)
        {
            return;
        }

        runnerMovementController.SceneObject.SetActive(true);
        var level = LevelManager.Instance?.CurrentLevel;
        if (level is null)
        {
            Log.Warning("{0} found no current level to start on", Name);
            return;
        }

        runnerMovementController.AttachToSpline(level.Spline);
        runnerMovementController.MoveTo(level.PlayerSpawnSplinePosition, resetArtRotation: true);
    }

    /// <summary>Selects the dragon asset and applies the current rank's form; the run speeds come from that form.</summary>
    public void SetData(DragonData data)
    {
        _data = data;
        var skin = data.GetEvolutionSkin(Rank);
        if (skin is null)
        {
            return;
        }

        dragon?.SetSkin(skin);
        Write(playerForwardSpeed, skin.MaxForwardSpeed);
        Write(playerSideSpeed, skin.MaxSideSpeed);
        Write(gameCameraFollowOffset, skin.PlayerFollowOffset);
        Write(endSequenceCameraFollowOffset, skin.EndSequenceFollowOffset);
    }

    /// <summary>Moves to <paramref name="rank"/>: with the evolution effect when <paramref name="evolve"/>, at once otherwise.</summary>
    public void SetEvolutionRank(int rank, bool evolve)
    {
        Write(playerEvolutionRank, rank);
        if (_data is null)
        {
            Log.Warning("Setting evolution rank {0} but no dragon data set", rank);
            return;
        }

        var skin = _data.GetEvolutionSkin(rank);
        if (skin is null)
        {
            return;
        }

        if (evolve && dragon is not null)
        {
            // The camera follows once the effect is over; an evolution cut by the next never gets there.
            _evolvingTo = skin;
            dragon.EvolveTo(skin, ColorRgba.White, EvolveSeconds, _afterEvolve);
            FadeSkybox(skin);
            return;
        }

        dragon?.SetSkin(skin);
        FadeSkybox(skin);
        AfterDragonEvolved(skin);
    }

    /// <summary>Readies the models of the forms above the current one, so evolving clones nothing mid-run.</summary>
    public void PrepareEvolutions()
    {
        if (_data is null || dragon is null)
        {
            return;
        }

        var skins = _data.skinsByEvolutionRank;
        for (var rank = Rank + 1; rank < skins.Length; rank++)
        {
            if (skins[rank] is { } skin)
            {
                dragon.PrepareSkin(skin);
            }
        }
    }

    public void NextEvolution()
    {
        if (HasReachedMaxEvolution)
        {
            Log.Warning("Already at latest evolution rank");
            return;
        }

        SetEvolutionRank(Rank + 1, evolve: true);
    }

    public void PreviousEvolution()
    {
        if (Rank == 0)
        {
            Log.Warning("Already at first evolution rank");
            return;
        }

        SetEvolutionRank(Rank - 1, evolve: true);
    }

    /// <summary>Gains evolve points during the run: at most one rank per call, then the progress towards the next.</summary>
    public void AddEvolvePoints(float points)
    {
        if (State != GameState.Game)
        {
            return;
        }

        var parameters = GameParams.Instance;
        parameters?.DebugMessage("Player get {0} evolve points", points);
        var total = (evolvePoints?.Value ?? 0f) + points;
        Write(evolvePoints, total);
        if (!HasReachedMaxEvolution && parameters is not null && parameters.IsAboveEvolvePointThreshold(total, Rank + 1))
        {
            NextEvolution();
        }

        Write(currentEvolutionProgress, parameters?.GetEvolveProgress(Rank, total) ?? 0f);
        Write(maxEvolutionReached, HasReachedMaxEvolution);
    }

    /// <summary>
    /// The dragon destroyed something: its evolve points during the run, and the enemies standing on an
    /// obstacle go with it (each reported and counted as destroyed too).
    /// </summary>
    public void OnDestroyingObstacle(IDamageable damageable)
    {
        GameParams.Instance?.DebugMessage("Player destroyed {0}", damageable.Name);
        var destroyed = damageable.SceneObject;
        if (State == GameState.Game && destroyed.GetComponent<EvolutionPoints>() is { } points)
        {
            AddEvolvePoints(points.Value);
        }

        if (destroyed.GetComponent<Obstacle>() is not { KillAttachedEnemiesOnDestroyed: true } obstacle)
        {
            return;
        }

        var enemies = obstacle.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].IsAlive() && enemies[i].Damageable is { } enemy)
            {
                enemy.Damage(enemy.MaxLife, damageable.LastDamagePosition);
                DamageableEvents.TriggerDestroyed(enemy);
                OnDestroyingObstacle(enemy);
            }
        }
    }

    /// <summary>During the run the finger drives the fire; other states drive it themselves.</summary>
    public void OnTouchScreen(bool touch)
    {
        if (State == GameState.Game)
        {
            dragon?.FireBreath(touch);
        }
    }

    public void OnDragonKilled() => GameManager.Instance?.Lose();

    public override void OnMenuEnter()
    {
        Write(playerEvolutionRank, 0);
        Write(evolvePoints, 0f);
        Write(maxEvolutionReached, false);
        Write(currentEvolutionProgress, 0f);
        var parameters = GameParams.Instance;
        Write(playerHeight, parameters?.PlayerHeight ?? 5f);
        if (health is not null)
        {
            health.Amount = parameters?.PlayerHealth ?? 100;
        }
    }

    public override void OnGameEnter()
    {
        Write(maxEvolutionReached, false);
        Write(currentEvolutionProgress, 0f);
        dragon?.SetAimTarget(groundAimTarget?.Transform);
        dragon?.SetFireBreathType(FireBreathType.LongRange);
    }

    public override void OnEndSequenceReached()
    {
        runnerMovementController?.SceneObject.SetActive(false);
        dragon?.SetFireBreathType(FireBreathType.LongRange);
    }

    public override void OnWinEnter()
    {
        dragon?.SetAimTarget(null);
        dragon?.FireBreath(true);
        dragon?.SetWin(true);
    }

    public override void OnLoseEnter()
    {
        dragon?.SetAimTarget(null);
        dragon?.FireBreath(false);
        dragon?.SetDead(true);
    }

    protected override void OnUpdate()
    {
        UpdateAimTargetPosition();
        if (dragon is not null)
        {
            Write(playerPosition, dragon.Transform.Position);
        }
    }

    private void UpdateAimTargetPosition()
    {
        var level = LevelManager.Instance?.CurrentLevel;
        if (groundAimTarget is null || dragon is null || level is null || GameParams.Instance is not { } parameters)
        {
            return;
        }

        var body = dragon.Transform;
        var position = body.Position;
        Vector3 target;
        switch (State)
        {
            case GameState.Win:
                target = dragon.FireBreathPosition + new Vector3(0f, WinAimHeight, 0f);
                break;
            case GameState.EndSequence:
                var platform = level.EndSequencePlatform;
                var d = parameters.DragonAimTargetDistanceEndSequence;
                target = position with { Y = platform is not null ? platform.Transform.Position.Y : position.Y };
                target += (body.Forward * d.Z) + (body.Up * d.Y) + (body.Right * d.X);
                break;
            case GameState.Game:
                var spline = level.Spline;
                var groundHeight = spline is not null ? spline.EvaluatePosition(spline.Project(position)).Y : position.Y;
                target = (position with { Y = groundHeight }) + (body.Forward * parameters.DragonAimTargetDistanceInGame);
                break;
            default:
                return;
        }

        var aim = groundAimTarget.Transform;
        var current = aim.Position;
        aim.Position = current + ((target - current) * Math.Clamp(parameters.GroundAimTargetLerpSpeed, 0f, 1f));
    }

    private void AfterEvolveEffect()
    {
        var skin = _evolvingTo;
        _evolvingTo = null;
        if (skin is not null)
        {
            AfterDragonEvolved(skin);
        }
    }

    private void AfterDragonEvolved(DragonSkinData skin) => Write(gameCameraFollowOffset, skin.PlayerFollowOffset);

    private static void FadeSkybox(DragonSkinData skin)
    {
        var profile = skin.Skybox ?? GameParams.Instance?.DefaultSkyboxProfile;
        var sky = RenderSettings.Current.SkyMaterial;
        if (profile is null || sky is null)
        {
            return;
        }

        var duration = GameParams.Instance?.EvolveSkyboxFadeDuration ?? 0.5f;
        sky.TweenColor(MaterialProperties.Tint, profile.color, duration);
        sky.TweenFloat(MaterialProperties.Exposure, profile.exposure, duration);
    }

    private static void Write<T>(ScriptableData<T>? data, T value)
    {
        if (data is not null)
        {
            data.Value = value;
        }
    }
}
