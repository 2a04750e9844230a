/*
 * Sets up a playable run without assets on disk: the constructor creates the data assets,
 * registers both scenes, loads the main one and steps the host until the level is in and the
 * runner is waiting, disabled. Tests then call Place to put the rig on the track, or StartRun to
 * place it and enter the game as well. BuildMain runs as the main scene loads and fills in the
 * manager, runner and dragon properties, so these are usable only once the constructor has
 * finished. The data registry is static and shared between tests, which is why it is reset at both
 * ends of the rig's life.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Game.Tests.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Players;

/// <summary>
/// A main scene with a game manager, a level manager and a runner rig (leader, target, dragon with its art),
/// and a level scene with a straight track, loaded by the level manager. The level-loaded and level-end
/// events reach the game manager as the main scene wires them.
/// </summary>
public sealed class RunnerRig : IDisposable
{
    public RunnerRig(RunnerMovementController.MovementMode mode = RunnerMovementController.MovementMode.Transform, TrackLevel? level = null)
    {
        // Comes before any asset is created, so that names left by an earlier test cannot be found
        // in place of this rig's own.
        DataBankRegistry.Reset();
        Host = new TestHost();
        Mode = mode;
        ForwardSpeed = Value("PlayerForwardSpeed", 12f);
        Height = Value("PlayerHeight", 5f);
        // Both events have to exist before the main scene loads, because BuildMain reads their
        // names for its listeners.
        EndReached = DataAsset.Create<ScriptableEvent>("OnEndSequenceReached");
        LevelLoaded = DataAsset.Create<ScriptableEvent>("OnLevelLoaded");
        CurrentLevel = DataAsset.Create<IntScriptableData>("CurrentLevel");
        CurrentLevel.Enable();
        var parameters = DataAsset.Create<GameParams>("GameParams");
        var levelData = DataAsset.Create<LevelData>("Level");
        // Has to equal the name under which the track is registered below, since the level manager
        // finds the scene through this data.
        levelData.scene = "Level";
        parameters.levels = [levelData];
        parameters.levelThemes = [DataAsset.Create<LevelTheme>("Theme")];
        parameters.Init();
        // The default track ends at 0.9 of 100 units, so the trigger lies at z = 90. A caller's
        // own track is used as it is: its end event is not connected to EndReached here.
        Track = level ?? new TrackLevel { OnEndSequenceReached = EndReached, Length = 100f, LevelEnd = 0.9 };
        Host.Engine.Scenes.Register("Main", BuildMain);
        Track.Register(Host.Engine, "Level");
        Host.Engine.Scenes.LoadSceneAsync("Main");
        // Steps the host so that the requested load takes place and BuildMain has set LevelManager
        // before it is used below.
        Host.Step(2);

        // As the menu state does: the level manager loads the level and announces it to the game manager.
        LevelManager.OnMenuEnter();
        // Waits for both signs of a finished load, within 60 frames: a current level, and a runner
        // that has been switched off.
        Host.RunUntil(() => Runner is { Enabled: false } && LevelManager.CurrentLevel is not null, 60);
    }

    public TestHost Host { get; }

    public RunnerMovementController.MovementMode Mode { get; }

    public FloatScriptableData ForwardSpeed { get; }

    public FloatScriptableData Height { get; }

    public ScriptableEvent EndReached { get; }

    public ScriptableEvent LevelLoaded { get; }

    public IntScriptableData CurrentLevel { get; }

    public TrackLevel Track { get; }

    /// <summary>
    /// Valid only while a level is loaded, because the null check is suppressed.
    /// </summary>
    public Level Level => LevelManager.CurrentLevel!;

    public GameManager Manager { get; private set; } = null!;

    public LevelManager LevelManager { get; private set; } = null!;

    public RunnerMovementController Runner { get; private set; } = null!;

    public SplineFollower Leader => Runner.splineFollower!;

    public SplinePositioner Target => Runner.playerSplinePositioner!;

    public SceneObject Dragon { get; private set; } = null!;

    public Transform Art { get; private set; } = null!;

    /// <summary>
    /// Puts the value in before Enable, so that it is already there when the asset is enabled.
    /// </summary>
    private static FloatScriptableData Value(string name, float value)
    {
        var data = DataAsset.Create<FloatScriptableData>(name);
        data.m_editorValue = value;
        data.Enable();
        return data;
    }

    private void BuildMain(Scene scene)
    {
        var managerObject = new SceneObject("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        var relay = managerObject.AddComponent<EventListener>();
        // The listener is tied to the event by name and not by reference, so the name must be the
        // one the asset was created with.
        relay.eventName = new EventAccessor(EndReached.Name);
        relay.OnInvoked.AddPersistentListener(Manager, static m => m.OnEndSequenceReached());
        var loaded = managerObject.AddComponent<EventListener>();
        loaded.eventName = new EventAccessor(LevelLoaded.Name);
        loaded.OnInvoked.AddPersistentListener(Manager, static m => m.OnLevelLoaded());
        LevelManager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        LevelManager.currentLevel = CurrentLevel;
        LevelManager.onLevelLoaded = LevelLoaded;

        // Leader and dragon carry the same player tag. The tag belongs to the Level type, so it
        // can be read here although no level is loaded yet.
        var leader = new SceneObject("Leader") { Tag = Level.PlayerTag }.AddComponent<SplineFollower>();
        var target = new SceneObject("Target").AddComponent<SplinePositioner>();
        Dragon = new SceneObject("Dragon") { Tag = Level.PlayerTag };
        Art = new SceneObject("Art", Dragon.Transform).Transform;
        // Stays null in Transform mode, where the dragon has no physics body and is moved through
        // its transform alone.
        RigidBody? body = null;
        if (Mode == RunnerMovementController.MovementMode.Rigidbody)
        {
            body = Dragon.AddComponent<RigidBody>();
            // A kinematic body is moved by code and not by forces or gravity, so the controller
            // alone decides its path.
            body.IsKinematic = true;
            Dragon.AddComponent<SphereCollider>();
        }

        Runner = new SceneObject("Runner").AddComponent<RunnerMovementController>();
        Runner.characterForwardSpeed = ForwardSpeed;
        Runner.splineFollower = leader;
        Runner.playerSplinePositioner = target;
        // The movement tests assert results of these settings: the offset speed of 8 gives the
        // limit per frame, the edges at -4 and 4 stop the leader, and the rotation limits bound
        // the art's yaw. Changing one here means changing those expectations too.
        Runner.splineFollowerOffsetLerpSpeed = 8f;
        Runner.furthestLeftOffset = -4f;
        Runner.furthestRightOffset = 4f;
        Runner.horizontalInputSensitivity = 0.05f;
        Runner.mode = Mode;
        Runner.playerBody = body;
        Runner.playerTransform = Dragon.Transform;
        Runner.playerArtTransform = Art;
        Runner.playerTargetLerpSpeed = 6f;
        Runner.playerTransformLerpSpeed = 10f;
        Runner.playerHeightOffset = Height;
        Runner.rotatePlayerTowardsDirection = true;
        Runner.rotationDeltaXDeadZone = 0.5f;
        Runner.rotationSpeed = 1f;
        Runner.rotationSnapBackSpeed = 120f;
        Runner.minRotationY = -30f;
        Runner.maxRotationY = 30f;
    }

    /// <summary>What the player's initialisation does once the level is loaded: the rig on the track at the spawn.</summary>
    public void Place()
    {
        // The spline has to be attached first, because MoveTo takes a fraction along it.
        Runner.AttachToSpline(Level.Spline);
        Runner.MoveTo(Level.PlayerSpawnSplinePosition, resetArtRotation: true);
    }

    public void StartRun()
    {
        // Placing precedes entering the game, so that the run begins from the spawn and not from
        // where the objects were built.
        Place();
        Manager.OnGameEnter();
    }

    public Vector3 DragonPosition => Dragon.Transform.Position;

    public void Dispose()
    {
        Host.Dispose();
        // Clears the static registry again, so that this rig's assets do not reach the next test.
        DataBankRegistry.Reset();
    }
}
