using System.Collections;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Game.EndSequence;

/// <summary>
/// The walled arena at the end of a level. From the begin of the end sequence it counts down, makes its
/// enemies aim and attack in small groups, publishes the share of its damageables destroyed, and wins the
/// level when everything is destroyed or the time runs out.
/// </summary>
public class EndSequencePlatform : GameListener
{
    public const string LeftWall = "Left";
    public const string RightWall = "Right";
    public const string TopWall = "Top";
    public const string BottomWall = "Bottom";

    private const string TouchFormat = "Player wall touching : {0}, {1}";

    private static readonly string[] s_touchLines =
    [
        Logger.Format(TouchFormat, [LeftWall, false]), Logger.Format(TouchFormat, [LeftWall, true]),
        Logger.Format(TouchFormat, [RightWall, false]), Logger.Format(TouchFormat, [RightWall, true]),
        Logger.Format(TouchFormat, [TopWall, false]), Logger.Format(TouchFormat, [TopWall, true]),
        Logger.Format(TouchFormat, [BottomWall, false]), Logger.Format(TouchFormat, [BottomWall, true]),
    ];

    [NonSerialized]
    private Enemy[] _enemies = [];

    /// <summary>Hidden at level load, shown when the end sequence begins (it closes the way in).</summary>
    public SceneObject? bottomWall;

    /// <summary>Where the dragon is placed for the end sequence.</summary>
    public Transform? playerStart;

    /// <summary>The dragon's flying height.</summary>
    public FloatScriptableData? playerHeight;

    /// <summary>Published destruction progress, 0 to 1.</summary>
    public FloatScriptableData? endSequenceDestructionProgress;

    /// <summary>Published time left, seconds.</summary>
    public FloatScriptableData? timeLeft;

    /// <summary>The size of one attack group.</summary>
    public int maximumEnemiesAttackingAtSameTime = 2;

    /// <summary>Seconds between two attack groups.</summary>
    public float delayBetweenEnemies = 0.5f;

    [NonSerialized]
    private IDamageable[] _damageables = [];

    [NonSerialized]
    private Action<IDamageable>? _onObstacleDestroyed;

    [NonSerialized]
    private Routine? _countdown;

    [NonSerialized]
    private Routine? _attacks;

    [NonSerialized]
    private WaitForSeconds? _groupPause;

    [NonSerialized]
    private bool _won;

    public Transform? PlayerStart => playerStart;

    public bool PlayerTouchingLeftWall { get; private set; }

    public bool PlayerTouchingRightWall { get; private set; }

    public bool PlayerTouchingTopWall { get; private set; }

    public bool PlayerTouchingBottomWall { get; private set; }

    /// <summary>Everything damageable on the platform, found at level load.</summary>
    public IDamageable[] Damageables => _damageables;

    /// <summary>The enemies on the platform in hierarchy order, found at level load.</summary>
    public IReadOnlyList<Enemy> Enemies => _enemies;

    /// <summary>The share of <see cref="Damageables"/> that are dead; 0 when there are none.</summary>
    public float DestructionProgress
    {
        get
        {
            if (_damageables.Length == 0)
            {
                return 0f;
            }

            int dead = 0;
            foreach (var damageable in _damageables)
            {
                if (damageable.IsDead)
                {
                    dead++;
                }
            }

            return dead / (float)_damageables.Length;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onObstacleDestroyed = OnObstacleDestroyed;
        DamageableEvents.Destroyed += _onObstacleDestroyed;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onObstacleDestroyed is not null)
        {
            DamageableEvents.Destroyed -= _onObstacleDestroyed;
        }
    }

    public override void OnLevelLoaded()
    {
        base.OnLevelLoaded();
        bottomWall?.SetActive(false);
        _damageables = GetComponentsInChildren<IDamageable>();
        _enemies = GetComponentsInChildren<Enemy>();
    }

    public override void OnGameEnter()
    {
        base.OnGameEnter();
        if (playerStart is not null && playerHeight is not null && playerHeight.TryGetValue(out var height))
        {
            var position = playerStart.Position;
            position.Y = height;
            playerStart.Position = position;
        }
    }

    public override void OnBeginEndSequence()
    {
        base.OnBeginEndSequence();
        _won = false;
        if (timeLeft is not null)
        {
            timeLeft.Value = GameParams.Instance?.EndSequenceDuration ?? 0f;
        }

        if (endSequenceDestructionProgress is not null)
        {
            endSequenceDestructionProgress.Value = 0f;
        }

        bottomWall?.SetActive(true);
        SetEnemiesAim(true);
        StopRoutines();
        _attacks = StartRoutine(AttackSchedule());
        _countdown = StartRoutine(Countdown());
    }

    public override void OnLoseEnter()
    {
        base.OnLoseEnter();
        StopRoutines();
        SetEnemiesAim(false);
    }

    public void OnPlayerTouchingLeftWall(bool touching) => OnPlayerTouchingWall(LeftWall, touching);

    public void OnPlayerTouchingRightWall(bool touching) => OnPlayerTouchingWall(RightWall, touching);

    public void OnPlayerTouchingTopWall(bool touching) => OnPlayerTouchingWall(TopWall, touching);

    public void OnPlayerTouchingBottomWall(bool touching) => OnPlayerTouchingWall(BottomWall, touching);

    private void OnPlayerTouchingWall(string wall, bool touching)
    {
        Log.Info(TouchLine(wall, touching));
        switch (wall)
        {
            case LeftWall:
                PlayerTouchingLeftWall = touching;
                break;
            case RightWall:
                PlayerTouchingRightWall = touching;
                break;
            case TopWall:
                PlayerTouchingTopWall = touching;
                break;
            case BottomWall:
                PlayerTouchingBottomWall = touching;
                break;
        }
    }

    // Every touch is logged; its eight possible lines are made once instead of formatted (and boxed) each time.
    private static string TouchLine(string wall, bool touching)
    {
        var index = wall switch
        {
            LeftWall => 0,
            RightWall => 1,
            TopWall => 2,
            BottomWall => 3,
            _ => -1,
        };

        if (index < 0)
        {
            return Logger.Format(TouchFormat, [wall, touching]);
        }

        return s_touchLines[(index * 2) + (touching ? 1 : 0)];
    }

    private void OnObstacleDestroyed(IDamageable damageable)
    {
        if (!InEndSequence())
        {
            return;
        }

        float progress = DestructionProgress;
        if (endSequenceDestructionProgress is not null)
        {
            endSequenceDestructionProgress.Value = progress;
        }

        if (progress >= 1f)
        {
            StopRoutines();
            Win();
        }
    }

    private IEnumerator Countdown()
    {
        while (InEndSequence() && TimeLeft() > 0f)
        {
            if (timeLeft is not null)
            {
                timeLeft.Value -= Time.DeltaTime;
            }

            yield return null;
        }

        if (InEndSequence() && TimeLeft() <= 0f)
        {
            _countdown = null;
            Win();
        }
    }

    private IEnumerator AttackSchedule()
    {
        _groupPause ??= new WaitForSeconds(delayBetweenEnemies);
        _groupPause.Seconds = delayBetweenEnemies;
        while (InEndSequence())
        {
            int attacks = 0;
            for (int i = 0; i < _enemies.Length; i++)
            {
                var enemy = _enemies[i];
                if (IsFighting(enemy))
                {
                    if (attacks >= maximumEnemiesAttackingAtSameTime)
                    {
                        attacks = 0;
                        yield return _groupPause;
                    }

                    // The pause may have outlived the enemy.
                    if (IsFighting(enemy) && enemy.CanAttack)
                    {
                        enemy.Attack();
                    }

                    attacks++;
                }

                yield return null;
            }

            yield return null;
        }
    }

    private static bool IsFighting(Enemy enemy) => enemy.IsAlive() && enemy.Damageable is { IsDead: false };

    // The state leaves the end sequence only when the win state is entered, a frame or so later; a further
    // report in between must not ask for a second win.
    private void Win()
    {
        if (_won)
        {
            return;
        }

        _won = true;
        GameManager.Instance?.Win();
    }

    private void SetEnemiesAim(bool aim)
    {
        foreach (var enemy in _enemies)
        {
            if (enemy.IsAlive())
            {
                enemy.SetAimAtPlayer(aim);
            }
        }
    }

    private void StopRoutines()
    {
        StopRoutine(_countdown);
        StopRoutine(_attacks);
        _countdown = null;
        _attacks = null;
    }

    private float TimeLeft() => timeLeft is not null && timeLeft.TryGetValue(out var t) ? t : 0f;

    private static bool InEndSequence() => GameManager.Instance is { } manager && manager.State == GameManager.GameState.EndSequence;
}
