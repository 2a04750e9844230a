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

    private static readonly string[] s_touchLines;

    // Made with the first platform, at level load: as a field initialiser it waited for the first wall touch.
    static EndSequencePlatform() =>
        s_touchLines =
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

    // The arena's two routines, made with the platform so that starting them allocates nothing mid-game.
    [NonSerialized]
    private CountdownSteps? _countdownSteps;

    [NonSerialized]
    private AttackSteps? _attackSteps;

    [NonSerialized]
    private Routine? _countdownRoutine;

    [NonSerialized]
    private Routine? _attacksRoutine;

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
        _countdownSteps = new CountdownSteps(this);
        _attackSteps = new AttackSteps(this);
        _countdownRoutine = ReserveRoutine();
        _attacksRoutine = ReserveRoutine();
        _groupPause = new WaitForSeconds(delayBetweenEnemies);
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
        _attackSteps ??= new AttackSteps(this);
        _countdownSteps ??= new CountdownSteps(this);
        _attacks = _attacksRoutine = StartRoutine(_attackSteps.Begin(), _attacksRoutine);
        _countdown = _countdownRoutine = StartRoutine(_countdownSteps.Begin(), _countdownRoutine);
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

    /// <summary>One frame of the countdown: false once it is over (and the win asked for if the time ran out).</summary>
    private bool CountdownStep()
    {
        if (InEndSequence() && TimeLeft() > 0f)
        {
            if (timeLeft is not null)
            {
                timeLeft.Value -= Time.DeltaTime;
            }

            return true;
        }

        if (InEndSequence() && TimeLeft() <= 0f)
        {
            _countdown = null;
            Win();
        }

        return false;
    }

    private WaitForSeconds GroupPause()
    {
        _groupPause ??= new WaitForSeconds(delayBetweenEnemies);
        _groupPause.Seconds = delayBetweenEnemies;
        return _groupPause;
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

    /// <summary>The countdown as a routine that can be run again: one step a frame until the time is up.</summary>
    private sealed class CountdownSteps(EndSequencePlatform owner) : IEnumerator
    {
        private bool _done;

        public object? Current => null;

        public IEnumerator Begin()
        {
            _done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_done)
            {
                return false;
            }

            _done = !owner.CountdownStep();
            return !_done;
        }

        public void Reset() => Begin();
    }

    /// <summary>
    /// The attack schedule as a routine that can be run again: a frame per enemy, round after round while in the
    /// end sequence; at most the allowed number attack before the group pause.
    /// </summary>
    private sealed class AttackSteps(EndSequencePlatform owner) : IEnumerator
    {
        private const int Starting = 0, Round = 1, NextEnemy = 2, Attack = 3, AfterEnemy = 4, Done = 5;

        private int _state;
        private int _index;
        private int _attacks;
        private Enemy? _enemy;

        public object? Current { get; private set; }

        public IEnumerator Begin()
        {
            _state = Starting;
            _enemy = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            Current = null;
            while (true)
            {
                switch (_state)
                {
                    case Starting:
                        owner.GroupPause();
                        _state = Round;
                        break;
                    case Round:
                        if (!InEndSequence())
                        {
                            _state = Done;
                            _enemy = null;
                            return false;
                        }

                        _attacks = 0;
                        _index = 0;
                        _state = NextEnemy;
                        break;
                    case NextEnemy:
                        if (_index >= owner._enemies.Length)
                        {
                            _state = Round;
                            return true;
                        }

                        _enemy = owner._enemies[_index];
                        if (!IsFighting(_enemy))
                        {
                            _state = AfterEnemy;
                            return true;
                        }

                        _state = Attack;
                        if (_attacks >= owner.maximumEnemiesAttackingAtSameTime)
                        {
                            _attacks = 0;
                            Current = owner._groupPause;
                            return true;
                        }

                        break;
                    case Attack:
                        // The pause may have outlived the enemy.
                        if (IsFighting(_enemy!) && _enemy!.CanAttack)
                        {
                            _enemy.Attack();
                        }

                        _attacks++;
                        _state = AfterEnemy;
                        return true;
                    case AfterEnemy:
                        _index++;
                        _state = NextEnemy;
                        break;
                    default:
                        return false;
                }
            }
        }

        public void Reset() => Begin();
    }
}
