/*
 * Assembles the player from separate scene objects and connects them by direct references, shared
 * data values and event listeners. Build instantiates the dragon first, because the runner, the
 * arena control, the Player and the cameras all refer to it, then wires the events and finally
 * makes the cameras. The runner and the arena control are given the same dragon transform. Speeds,
 * height, camera offsets and input pass through the value objects in assets.Values, so replacing
 * one of them for a single component would cut it off from the others. The returned Player is what
 * the main scene hands to the game manager and reads the dragon's health from.
 */
using System.Numerics;
using Emberwake.Content.Assets;
using Emberwake.Content.Templates;
using Emberwake.Content.Wiring;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;

namespace Emberwake.Content.Scenes;

/// <summary>
/// The main scene's player: the <see cref="Player"/> over the dragon, the runner rig that flies it along the
/// track (a leader on the spline tagged "Player", a target, the dragon itself), the arena control, and the
/// cameras of the run, the arena and the win with the manager that keeps their offsets per form.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>
    /// Shared by the real camera and the virtual ones, so they start with the same zoom and a
    /// switch between them does not change it.
    /// </summary>
    public const float FieldOfView = 55f;

    public static Player Build(ContentAssets assets)
    {
        var values = assets.Values;
        var dragon = SceneObject.Instantiate(DragonRig.Template(values));
        dragon.SceneObject.Name = "Dragon";

        // The leader and the target are objects of their own, not children of the dragon, so
        // moving the dragon does not drag along the points it is steered by.
        var leader = new SceneObject("Leader") { Tag = Level.PlayerTag }.AddComponent<SplineFollower>();
        var target = new SceneObject("Target").AddComponent<SplinePositioner>();
        var runner = new SceneObject("Runner").AddComponent<RunnerMovementController>();
        runner.characterForwardSpeed = values.PlayerForwardSpeed;
        runner.splineFollower = leader;
        runner.playerSplinePositioner = target;
        runner.splineFollowerOffsetLerpSpeed = 8f;
        // The limits mirror each other about the track's centre line, giving a lane 11 units wide.
        // Obstacles and gems are placed by sideways shift from the same line, so changing the lane
        // alters which of them can be reached.
        runner.furthestLeftOffset = -5.5f;
        runner.furthestRightOffset = 5.5f;
        runner.horizontalInputSensitivity = 0.03f;
        runner.mode = RunnerMovementController.MovementMode.Transform;
        runner.playerBody = dragon.body;
        runner.playerTransform = dragon.Transform;
        // The art has a transform separate from the one being moved. The template must supply
        // graphics: a missing one throws here, and the fire breaths below depend on it too.
        runner.playerArtTransform = dragon.graphics!.Transform;
        runner.playerTargetLerpSpeed = 6f;
        runner.playerTransformLerpSpeed = 10f;
        runner.playerHeightOffset = values.PlayerHeight;
        runner.rotatePlayerTowardsDirection = true;
        runner.rotationDeltaXDeadZone = 0.5f;
        runner.rotationSpeed = 1f;
        runner.rotationSnapBackSpeed = 120f;
        // Together with the next line this bounds the turn to 30 degrees either way.
        runner.minRotationY = -30f;
        runner.maxRotationY = 30f;

        var arena = dragon.SceneObject.AddComponent<PlayerEndSequenceController>();
        arena.dragon = dragon;
        arena.playerRoot = dragon.Transform;
        // A mask holds one bit per layer, so the layer's index has to be shifted: layer 8 would
        // give 256. Assigning the index itself would select other layers.
        arena.wallMask = 1 << GameLayers.Wall;
        arena.joystickData = values.Joystick;
        arena.playerForwardSpeed = values.PlayerForwardSpeed;
        arena.playerSideSpeed = values.PlayerSideSpeed;
        arena.onBeginEndSequence = values.BeginEndSequence;
        arena.playerTouchingScreen = values.PlayerTouchingScreen;

        var playerObject = new SceneObject("Player");
        var player = playerObject.AddComponent<Player>();
        player.groundAimTarget = new SceneObject("Ground aim target");
        player.dragon = dragon;
        player.health = dragon.GetComponent<Health>();
        player.runnerMovementController = runner;
        // These are the same value objects the screens read; the evolve gauge, for one, takes its
        // rank and progress from them, so the player needs no reference to the HUD.
        player.evolvePoints = values.EvolvePoints;
        player.currentEvolutionProgress = values.EvolutionProgress;
        player.maxEvolutionReached = values.MaxEvolutionReached;
        player.playerEvolutionRank = values.EvolutionRank;
        player.playerForwardSpeed = values.PlayerForwardSpeed;
        player.playerSideSpeed = values.PlayerSideSpeed;
        player.playerHeight = values.PlayerHeight;
        // Cameras listens to this value and the next, so a change to either reaches the
        // CameraManager without the player knowing about any camera.
        player.gameCameraFollowOffset = values.GameFollowOffset;
        player.endSequenceCameraFollowOffset = values.EndSequenceFollowOffset;
        player.playerPosition = values.PlayerPosition;

        // The wiring of the player's handlers: pickups, kills by the fire, the finger, the dragon's death, the stick.
        dragon.GetComponent<EvolvePointCollector>()!.onCollectedEvolvePoints.AddPersistentListener(player, static (p, points) => p.AddEvolvePoints(points));
        // The fire kills through whichever breath is in use, so all of them report to the player.
        // Null entries are allowed and skipped.
        foreach (var breath in dragon.graphics.fireBreaths)
        {
            breath?.onDestructableDestroyed.AddPersistentListener(player, static (p, d) => p.OnDestroyingObstacle(d));
        }

        // Health is required here: without it this line throws while the scene is being built. The
        // lambda captures nothing, as the listener passes the player back in as its argument.
        dragon.GetComponent<Health>()!.onDead.AddPersistentListener(player, static p => p.OnDragonKilled());
        Wire.Value<BoolScriptableDataListener, BoolScriptableData, bool, Player>(playerObject, values.PlayerTouchingScreen, player, static (p, touch) => p.OnTouchScreen(touch));
        // The listener sits on the player object although its target, the arena control, is a
        // component of the dragon. The HUD's gesture area is given the same Joystick object, which
        // is how the stick's input arrives here.
        Wire.Value<JoystickDataListener, Framework.VirtualInput.JoystickData, Framework.VirtualInput.JoystickInput, PlayerEndSequenceController>(playerObject, values.Joystick, arena, static (c, input) => c.OnJoystickInput(input));

        Cameras(assets, dragon);
        return player;
    }

    private static void Cameras(ContentAssets assets, Dragon dragon)
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0f, 6f, -10f);
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClipPlane = 600f;
        main.AddComponent<CameraBrain>();
        var shake = main.AddComponent<CameraShake>();

        // Offsets are taken in the dragon's heading, so negative Z is behind it and positive Z in
        // front. This camera and the arena's trail it, the arena's from higher up, while the win
        // camera looks back at it from 5 units ahead.
        var gameCam = Virtual("Game camera", dragon.Transform, new Vector3(0f, 4f, -8f), new Vector3(0.35f, 0.35f, 0.35f));
        var arenaCam = Virtual("End sequence camera", dragon.Transform, new Vector3(0f, 14f, -12f), new Vector3(0.6f, 0.6f, 0.6f));
        var winCam = Virtual("Win camera", dragon.Transform, new Vector3(2f, 2f, 5f), new Vector3(0.8f, 0.8f, 0.8f));

        var managerObject = new SceneObject("Cameras");
        var manager = managerObject.AddComponent<CameraManager>();
        manager.dragon = dragon;
        manager.gameCam = gameCam;
        manager.endSequenceCam = arenaCam;
        manager.winCam = winCam;
        // The shake component lives on the main camera and its cues on this object, so the
        // reference has to be handed across.
        managerObject.AddComponent<CameraShakeCues>().shake = shake;
        // Both components hold the same three cameras: CameraManager receives the follow offsets,
        // and StateCameras defines the priority they start with.
        var live = managerObject.AddComponent<StateCameras>();
        live.gameCam = gameCam;
        live.endSequenceCam = arenaCam;
        live.winCam = winCam;
        // The run and arena offsets have listeners, while the win camera gets none here and starts
        // from the fixed offset given above.
        Wire.Value<Vector3ScriptableDataListener, Vector3ScriptableData, Vector3, CameraManager>(managerObject, assets.Values.GameFollowOffset, manager, static (m, o) => m.OnGameFollowOffsetChanged(o));
        Wire.Value<Vector3ScriptableDataListener, Vector3ScriptableData, Vector3, CameraManager>(managerObject, assets.Values.EndSequenceFollowOffset, manager, static (m, o) => m.OnEndSequenceFollowOffsetChanged(o));
    }

    private static VirtualCamera Virtual(string name, Transform follow, Vector3 offset, Vector3 damping)
    {
        var cam = new SceneObject(name).AddComponent<VirtualCamera>();
        cam.Follow = follow;
        cam.LookAt = follow;
        cam.FollowOffset = offset;
        cam.OffsetSpace = FollowOffsetSpace.TargetHeading;
        cam.Damping = damping;
        cam.FieldOfView = FieldOfView;
        // All three start at the same idle priority, so none is preferred until one is raised.
        cam.Priority = StateCameras.Idle;
        return cam;
    }
}
