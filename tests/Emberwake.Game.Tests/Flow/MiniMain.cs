/*
 * Builds a small running main scene for tests of the game flow. The MiniMain constructor clears
 * static state, starts a TestHost, creates the data assets and the state graph, and then loads a
 * scene whose builder is BuildMain. In that scene the state machine's events reach the GameManager
 * through EventListeners, and a Recorder notes each callback it hears together with the manager's
 * state. Tests act through the properties, read the Journal, and dispose the object so that the
 * static registry is cleared again.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.StateMachine;
using Emberwake.Game.Flow;
using Emberwake.Game.UI;
using Emberwake.Testing;
using static Emberwake.Framework.StateMachine.StateTransition;

namespace Emberwake.Game.Tests.Flow;

/// <summary>A game listener that writes each step it hears, with the state the manager had at that moment.</summary>
public sealed class Recorder : GameListener
{
    public List<string> Journal { get; } = [];

    /// <summary>
    /// The state is read during the callback, not when the journal is checked, so an entry ties the
    /// step to the state of that moment. It needs a living GameManager; without an Instance this
    /// throws.
    /// </summary>
    private void Write(string step) => Journal.Add($"{step}:{GameManager.Instance!.State}");

    public override void OnLevelLoaded() => Write(nameof(OnLevelLoaded));

    public override void OnMenuEnter() => Write(nameof(OnMenuEnter));

    public override void OnGameEnter() => Write(nameof(OnGameEnter));

    public override void OnWinEnter() => Write(nameof(OnWinEnter));

    public override void OnLoseEnter() => Write(nameof(OnLoseEnter));

    public override void OnEndSequenceReached() => Write(nameof(OnEndSequenceReached));

    public override void OnBeginEndSequence() => Write(nameof(OnBeginEndSequence));
}

/// <summary>
/// A minimal main scene: a game manager with its initialisable assets, the game state machine (menu, play,
/// win, lose) whose state events are wired to the fan-out, the screen cover, analytics and a recorder.
/// </summary>
public sealed class MiniMain : IDisposable
{
    public MiniMain(string? dataDirectory = null, Action<PersistentStoreSeed>? seed = null)
    {
        // This state is static and outlives a test, so it is cleared before the host and the
        // assets exist. Otherwise values or save registrations left by an earlier test would leak
        // into this one.
        DataBankRegistry.Reset();
        SaveData.OnGameLoad();
        PublisherSdk.Instance.ClearEvents();
        Host = new TestHost(dataDirectory: dataDirectory);
        // The seed needs the host's store, and it must run before the scene loads so that its
        // entries are already there for whatever reads them during loading.
        seed?.Invoke(new PersistentStoreSeed(Host));

        CurrentLevel = DataAsset.Create<IntScriptableData>("CurrentLevel");
        Params = DataAsset.Create<GameParams>("GameParams");
        Params.evolvePointsPerRank = [0f, 10f, 30f];
        Save = DataAsset.Create<PlayerSave>("PlayerSave");
        Save.currentLevel = CurrentLevel;
        Machine = DataAsset.Create<StateMachineDescription>("Game");
        Menu = NewState("Menu");
        Play = NewState("Play");
        Win = NewState("Win");
        Lose = NewState("Lose");
        Machine._startingState = Menu;
        // Each call adds a one-way edge. Play can go to Win, Lose or Menu, Win and Lose lead back
        // only to Menu, and Menu has an edge to itself so that it can be entered again.
        Manual(Menu, Play);
        Manual(Menu, Menu);
        Manual(Play, Win);
        Manual(Play, Lose);
        Manual(Play, Menu);
        Manual(Win, Menu);
        Manual(Lose, Menu);

        Host.Engine.Scenes.Register("Main", BuildMain);
        Host.Engine.Scenes.LoadSceneAsync("Main");
        // These steps let the load run BuildMain, which sets Manager, Cover and Recorder. Until
        // then the three are null, although their types say otherwise.
        Host.Step(2);
    }

    public TestHost Host { get; }

    public IntScriptableData CurrentLevel { get; }

    public GameParams Params { get; }

    public PlayerSave Save { get; }

    public StateMachineDescription Machine { get; }

    public State Menu { get; }

    public State Play { get; }

    public State Win { get; }

    public State Lose { get; }

    public GameManager Manager { get; private set; } = null!;

    public Recorder Recorder { get; private set; } = null!;

    public AnimationManager Cover { get; private set; } = null!;

    /// <summary>
    /// Entries have the form "step:state", so matching the prefix counts menu entries whatever
    /// state was noted with them.
    /// </summary>
    public int MenuEntries => Recorder.Journal.Count(e => e.StartsWith("OnMenuEnter", StringComparison.Ordinal));

    private void BuildMain(Scene scene)
    {
        CurrentLevel.Enable();

        var managerObject = new SceneObject("GameManager");
        // Manager has to be set before the Wire calls below, because Wire hands it to each
        // listener as the target.
        Manager = managerObject.AddComponent<GameManager>();
        Manager.currentLevel = CurrentLevel;
        Manager.stateMachine = Machine;
        Manager.menuState = Menu;
        Manager.winState = Win;
        Manager.loseState = Lose;
        var assets = new SceneObject("Assets", managerObject.Transform).AddComponent<InitializableAssetReference>();
        assets.references = [Params, Save];

        var machineObject = new SceneObject("StateMachine");
        machineObject.AddComponent<StateMachineManager>().description = Machine;
        Wire(machineObject, "OnMenuEnter", static g => g.OnMenuEnter());
        // Event keys follow the state names, but the methods do not: OnPlayEnter leads to
        // OnGameEnter, and the win and lose events call OnWinScreen and OnLoseScreen.
        Wire(machineObject, "OnPlayEnter", static g => g.OnGameEnter());
        Wire(machineObject, "OnWinEnter", static g => g.OnWinScreen());
        Wire(machineObject, "OnLoseEnter", static g => g.OnLoseScreen());

        var coverObject = new SceneObject("Cover");
        var image = coverObject.AddComponent<Image>();
        Cover = coverObject.AddComponent<AnimationManager>();
        Cover.graphic = image;
        coverObject.AddComponent<LevelTransition>().hideAnimation = Cover;

        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        Recorder = new SceneObject("Recorder").AddComponent<Recorder>();
    }

    /// <summary>
    /// The manager is passed to the call as its argument, so the lambdas can stay static and
    /// capture nothing.
    /// </summary>
    private void Wire(SceneObject on, string eventKey, Action<GameManager> call)
    {
        var listener = on.AddComponent<EventListener>();
        listener.eventName = new EventAccessor(eventKey);
        listener.OnInvoked.AddPersistentListener(Manager, call);
    }

    private State NewState(string name)
    {
        var state = DataAsset.Create<State>(name);
        state.stateBehaviours.Add(new BasicStateBehaviour());
        return state;
    }

    private void Manual(State from, State to) =>
        Machine._stateTransitions.Add(new StateTransition { startState = from, endState = to, transitionMode = TransitionMode.Manual });

    public void Dispose()
    {
        // The host goes first, so the scene is gone before the registry entries its objects may
        // use are cleared.
        Host.Dispose();
        DataBankRegistry.Reset();
    }
}

/// <summary>Writes store entries before the main scene loads, as a previous run would have left them.</summary>
public sealed class PersistentStoreSeed(TestHost host)
{
    public void Int(string key, int value) => host.Engine.Store.SetInt(key, value);
}
