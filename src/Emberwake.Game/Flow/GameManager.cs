using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.StateMachine;
using Emberwake.Game.Players;

namespace Emberwake.Game.Flow;

/// <summary>
/// The game-flow hub: owns the current <see cref="GameState"/>, fans every game-flow step out to its
/// listeners in registration order, forwards win and lose to the state machine, and reloads the game
/// behind the cover whenever the current level changes. A fan-out walks a snapshot of the listeners, so one
/// that joins or leaves during it changes only the next fan-out.
/// </summary>
[ExecutionOrder(-1)]
public class GameManager : SceneSingleton<GameManager>
{
    public enum GameState
    {
        Menu = 0,
        Game = 1,
        EndSequence = 2,
        Win = 3,
        Lose = 4,
    }

    private List<IGameListener> _gameListeners = [];
    private IGameListener[] _snapshot = [];
    private int _snapshotCount;
    private int _fanOutDepth;
    private bool _snapshotDirty;
    private IInitializable[] _initializables = [];

    public Player? player;
    public IntScriptableData? currentLevel;
    public StateMachineDescription? stateMachine;
    public State? menuState;
    public State? winState;
    public State? loseState;

    public Player? Player => player;

    public GameState State { get; private set; } = GameState.Menu;

    public int CurrentLevel
    {
        get => currentLevel?.Value ?? 0;
        set
        {
            if (currentLevel is null)
            {
                Log.Error("GameManager has no current level value");
                return;
            }

            currentLevel.Value = value;
        }
    }

    public IReadOnlyList<IGameListener> Listeners => _gameListeners;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDuplicate)
        {
            return;
        }

        Time.TargetFrameRate = 60;
        _gameListeners = [];
        _snapshotDirty = true;
        _initializables = SceneObject.GetComponentsInChildren<IInitializable>();
        foreach (var initializable in _initializables)
        {
            Log.Info("Init {0}", initializable.GetType().Name);

            // One broken initialisable must not leave the ones after it (game parameters, saved progress) unset.
            try
            {
                initializable.Init();
            }
            catch (Exception e)
            {
                Log.Error("Init {0} failed: {1}", initializable.GetType().Name, e);
            }
        }
    }

    protected override void OnEnable()
    {
        if (currentLevel is not null)
        {
            currentLevel.OnValueChange += OnCurrentLevelChanged;
        }
    }

    protected override void OnDisable()
    {
        if (currentLevel is not null)
        {
            currentLevel.OnValueChange -= OnCurrentLevelChanged;
        }
    }

    public void RegisterListener(IGameListener listener)
    {
        if (!_gameListeners.Contains(listener))
        {
            _gameListeners.Add(listener);
            _snapshotDirty = true;
        }
    }

    public void RemoveListener(IGameListener listener)
    {
        if (_gameListeners.Remove(listener))
        {
            _snapshotDirty = true;
        }
    }

    public void Win()
    {
        Log.Info("Win");
        StartTransition(winState);
    }

    public void Lose()
    {
        Log.Info("Lose");
        StartTransition(loseState);
    }

    /// <summary>Covers the screen at once, then returns the state machine to the menu.</summary>
    public void Reload()
    {
        var transition = LevelTransition.Instance;
        if (transition is null)
        {
            Log.Error("Cannot reload: no level transition in the scene");
            StartTransition(menuState);
            return;
        }

        transition.Hide(0f, () => StartTransition(menuState));
    }

    public void GoToNextLevel() => CurrentLevel += 1;

    public void GoToPreviousLevel()
    {
        if (CurrentLevel != 0)
        {
            CurrentLevel -= 1;
        }
    }

    public void OnLevelLoaded() => FanOut(Steps.OnLevelLoaded);

    public void OnMenuEnter()
    {
        State = GameState.Menu;
        FanOut(Steps.OnMenuEnter);
        var transition = LevelTransition.Instance;
        if (transition is null)
        {
            Log.Error("Cannot show the level: no level transition in the scene");
            return;
        }

        transition.Show(1f, null);
    }

    public void OnGameEnter()
    {
        State = GameState.Game;
        FanOut(Steps.OnGameEnter);
    }

    public void OnWinScreen()
    {
        State = GameState.Win;
        FanOut(Steps.OnWinEnter);
    }

    public void OnLoseScreen()
    {
        State = GameState.Lose;
        FanOut(Steps.OnLoseEnter);
    }

    public void OnEndSequenceReached()
    {
        State = GameState.EndSequence;
        FanOut(Steps.OnEndSequenceReached);
    }

    public void OnBeginEndSequence() => FanOut(Steps.OnBeginEndSequence);

    private void OnCurrentLevelChanged(int level) => Reload();

    private void StartTransition(State? state)
    {
        if (stateMachine is null || state is null)
        {
            Log.Error("GameManager is missing its state machine or a state");
            return;
        }

        stateMachine.StartTransition(state);
    }

    // Made together with the first (at the first level load), not each at its state's first showing mid-game.
    private static class Steps
    {
        public static readonly Action<IGameListener> OnLevelLoaded = static l => l.OnLevelLoaded();
        public static readonly Action<IGameListener> OnMenuEnter = static l => l.OnMenuEnter();
        public static readonly Action<IGameListener> OnGameEnter = static l => l.OnGameEnter();
        public static readonly Action<IGameListener> OnWinEnter = static l => l.OnWinEnter();
        public static readonly Action<IGameListener> OnLoseEnter = static l => l.OnLoseEnter();
        public static readonly Action<IGameListener> OnEndSequenceReached = static l => l.OnEndSequenceReached();
        public static readonly Action<IGameListener> OnBeginEndSequence = static l => l.OnBeginEndSequence();
    }

    private void FanOut(Action<IGameListener> step)
    {
        if (_snapshotDirty)
        {
            // Refilled in place, as every level's listeners come and go; a fan-out inside a fan-out must not
            // change the array the outer one walks, so that one takes a new array.
            if (_fanOutDepth > 0 || _snapshot.Length < _gameListeners.Count)
            {
                _snapshot = new IGameListener[Math.Max(16, _gameListeners.Count * 2)];
            }

            _gameListeners.CopyTo(_snapshot);
            Array.Clear(_snapshot, _gameListeners.Count, _snapshot.Length - _gameListeners.Count);
            _snapshotCount = _gameListeners.Count;
            _snapshotDirty = false;
        }

        var snapshot = _snapshot;
        var count = _snapshotCount;
        _fanOutDepth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var listener = snapshot[i];

                // A listener destroyed earlier in this frame has left the list but may still be in the snapshot.
                if (listener is EngineObject o && !o.IsAlive)
                {
                    continue;
                }

                try
                {
                    step(listener);
                }
                catch (Exception e)
                {
                    Log.Error("{0} failed during a game-flow step: {1}", listener.GetType().Name, e);
                }
            }
        }
        finally
        {
            _fanOutDepth--;
        }
    }
}
