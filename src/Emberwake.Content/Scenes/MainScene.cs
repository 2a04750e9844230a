using Emberwake.Content.Assets;
using Emberwake.Content.Templates;
using Emberwake.Content.Wiring;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.StateMachine;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Content.Scenes;

/// <summary>
/// The main scene "Main": light, the game manager with its initialised assets, the state machine whose state
/// events reach the game manager and the level manager, the level manager, analytics, the player with the
/// dragon and the cameras, the screens and the cover. The bindings below are the ones an editor would author.
/// </summary>
public sealed class MainScene(ContentAssets assets)
{
    public const string Name = LevelManager.MainSceneName;

    /// <summary>Registers "Main" and every level scene with <paramref name="host"/>.</summary>
    public static MainScene Register(EngineHost host, ContentAssets assets)
    {
        GameLayers.Name();
        GameLayers.SetCollisions(host.Physics);
        var main = new MainScene(assets);
        host.Scenes.Register(Name, main.Build);
        LevelSceneBuilder.RegisterAll(host, assets);
        return main;
    }

    public GameStateMachine Machine { get; } = new();

    public GameManager? Manager { get; private set; }

    public void Build(Scene scene)
    {
        _ = scene;
        var values = assets.Values;
        // Data-bank values write their authored values before anything reads them (and before the saved level is bound).
        values.Enable();
        Light();

        var managerObject = new SceneObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        Manager = manager;
        manager.currentLevel = values.CurrentLevel;
        manager.stateMachine = Machine.Description;
        manager.menuState = Machine.Menu;
        manager.winState = Machine.Win;
        manager.loseState = Machine.Lose;
        new SceneObject("Assets", managerObject.Transform).AddComponent<InitializableAssetReference>().references = [assets.Params, assets.Save];
        Wire.Event(managerObject, values.LevelLoaded.Name, manager, static m => m.OnLevelLoaded());
        Wire.Event(managerObject, values.EndSequenceReached.Name, manager, static m => m.OnEndSequenceReached());
        Wire.Event(managerObject, values.BeginEndSequence.Name, manager, static m => m.OnBeginEndSequence());

        var levels = new SceneObject("LevelManager").AddComponent<LevelManager>();
        levels.currentLevel = values.CurrentLevel;
        levels.onLevelLoaded = values.LevelLoaded;

        var machineObject = new SceneObject("StateMachine");
        machineObject.AddComponent<StateMachineManager>().description = Machine.Description;
        Wire.Event(machineObject, GameStateMachine.EnterEvent(Machine.Menu), manager, static m => m.OnMenuEnter());
        Wire.Event(machineObject, GameStateMachine.EnterEvent(Machine.Menu), levels, static l => l.OnMenuEnter());
        Wire.Event(machineObject, GameStateMachine.EnterEvent(Machine.Play), manager, static m => m.OnGameEnter());
        Wire.Event(machineObject, GameStateMachine.EnterEvent(Machine.Win), manager, static m => m.OnWinScreen());
        Wire.Event(machineObject, GameStateMachine.EnterEvent(Machine.Lose), manager, static m => m.OnLoseScreen());
        // The end of the track moves the machine on, so a reload or a result leaves from the end-sequence state.
        var machine = Machine;
        Wire.Event(machineObject, values.EndSequenceReached.Name, machine.Description, d => d.StartTransition(machine.EndSequence));

        machineObject.AddComponent<DevKeys>();
        machineObject.AddComponent<ResultKeys>();
        var starter = machineObject.AddComponent<MenuStarter>();
        starter.stateMachine = Machine.Description;
        starter.playState = Machine.Play;

        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        var player = PlayerBuilder.Build(assets);
        manager.player = player;
        HudBuilder.Build(assets, starter, player.dragon!.GetComponent<Health>()!);
        HudBuilder.Cover();
    }

    private void Light()
    {
        var settings = RenderSettings.Current;
        var first = assets.Params.levelThemes.Count > 0 ? assets.Params.levelThemes[0] : null;
        settings.SkyMaterial = first?.skybox is { } sky ? new Material(sky) : null;
        settings.FogEnabled = true;
        settings.FogColor = first?.fogColor ?? ColorRgba.White;
        settings.FogStartDistance = 50f;
        settings.FogEndDistance = 210f;
        settings.AmbientColor = new ColorRgba(0.42f, 0.44f, 0.52f);
        var sunObject = new SceneObject("Sun");
        sunObject.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = new ColorRgba(1f, 0.93f, 0.8f);
        sun.Intensity = 0.9f;
        settings.Sun = sun;
    }
}
