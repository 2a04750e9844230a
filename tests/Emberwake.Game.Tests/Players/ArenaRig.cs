/*
 * Sets up the end-sequence fight on top of a MiniMain, so that tests can steer the dragon and
 * place obstacles around it. The constructor creates the input and speed assets, a level with its
 * platform, a level manager that points to that level, and the player, and then steps the host
 * once. Fight brings the controller into its fighting state; Stick then sets the input, and Wall
 * puts a box near the player. The MiniMain owns the host, so disposing the rig only disposes that.
 */
using System.Numerics;
using System.Reflection;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;
using Emberwake.Game.Creatures;
using Emberwake.Game.EndSequence;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Game.Tests.Flow;

namespace Emberwake.Game.Tests.Players;

/// <summary>
/// The main scene with a loaded level whose platform has a start point, and the dragon under the arena
/// control. Forward speed 10, side speed 4.
/// </summary>
public sealed class ArenaRig : IDisposable
{
    public ArenaRig(Vector3 start, Quaternion startRotation)
    {
        // Must come first: it clears the data bank registry and starts the host, so assets or
        // scene objects made earlier would not belong to this run.
        Main = new MiniMain();
        Joystick = Value<JoystickData>("Joystick");
        ForwardSpeed = Value<FloatScriptableData>("PlayerForwardSpeed", v => v.m_editorValue = 10f);
        SideSpeed = Value<FloatScriptableData>("PlayerSideSpeed", v => v.m_editorValue = 4f);
        Touching = Value<BoolScriptableData>("PlayerTouchingScreen");
        BeginEndSequence = DataAsset.Create<ScriptableEvent>("OnBeginEndSequence");
        BeginEndSequence.OnInvoked += () => Begins++;

        var levelObject = new SceneObject("Level");
        // The level stays inactive until the platform, its start point and the Level component are
        // in place, so that nothing wakes up half built. The player below is handled the same way.
        levelObject.SetActive(false);
        var platformObject = new SceneObject("Platform", levelObject.Transform);
        Platform = platformObject.AddComponent<EndSequencePlatform>();
        var startPoint = new SceneObject("PlayerStart", platformObject.Transform).Transform;
        startPoint.SetPositionAndRotation(start, startRotation);
        Platform.playerStart = startPoint;
        var level = levelObject.AddComponent<Level>();
        levelObject.SetActive(true);

        var managerObject = new SceneObject("LevelManager");
        var levels = managerObject.AddComponent<LevelManager>();
        // Level loading sets the loaded level; the tests stand in for it.
        typeof(LevelManager).GetProperty(nameof(LevelManager.CurrentLevel))!.GetSetMethod(nonPublic: true)!.Invoke(levels, [level]);

        var playerObject = new SceneObject("Player") { Tag = "Player" };
        playerObject.SetActive(false);
        Dragon = playerObject.AddComponent<Dragon>();
        Controller = playerObject.AddComponent<PlayerEndSequenceController>();
        Controller.dragon = Dragon;
        Controller.playerRoot = playerObject.Transform;
        Controller.joystickData = Joystick;
        Controller.playerForwardSpeed = ForwardSpeed;
        Controller.playerSideSpeed = SideSpeed;
        Controller.onBeginEndSequence = BeginEndSequence;
        Controller.playerTouchingScreen = Touching;
        playerObject.SetActive(true);
        Main.Host.Step();
    }

    public MiniMain Main { get; }

    public JoystickData Joystick { get; }

    public FloatScriptableData ForwardSpeed { get; }

    public FloatScriptableData SideSpeed { get; }

    public BoolScriptableData Touching { get; }

    public ScriptableEvent BeginEndSequence { get; }

    public int Begins { get; private set; }

    public EndSequencePlatform Platform { get; }

    public Dragon Dragon { get; }

    public PlayerEndSequenceController Controller { get; }

    public Transform Root => Controller.playerRoot!;

    /// <summary>
    /// The author callback runs before Enable, so an authored number becomes the running value.
    /// Without a callback the asset keeps its type's default.
    /// </summary>
    private static T Value<T>(string name, Action<T>? author = null)
        where T : DataAsset, new()
    {
        var asset = DataAsset.Create<T>(name);
        author?.Invoke(asset);
        asset.Enable();
        return asset;
    }

    /// <summary>Puts the dragon on the start and runs the end sequence's begin, so it fights from the next frame.</summary>
    public void Fight()
    {
        Root.SetPositionAndRotation(Platform.playerStart!.Position, Platform.playerStart.Rotation);
        Main.Manager.OnEndSequenceReached();
        // Waits for the state itself and not for a fixed number of steps, so the rig does not
        // depend on how long the begin phase takes.
        Main.Host.RunUntil(() => Controller.State == PlayerEndSequenceController.EndSequenceState.Fighting, 10);
    }

    public void Stick(float x, float y, bool active = true) =>
        Joystick.Value = new JoystickInput(new Vector2(x, y), default, 100f, -1f, active);

    /// <summary>A thin box whose near face is <paramref name="distance"/> away along <paramref name="direction"/>.</summary>
    public BoxCollider Wall(Vector3 direction, float distance, string tag = PlayerEndSequenceController.WallTag, int layer = 0, bool trigger = false)
    {
        var so = new SceneObject("Wall") { Tag = tag, Layer = layer };
        // The box is 1 thick along the direction, so its centre lies half a unit beyond the wanted
        // face. With direction +z and distance 2 the centre is 2.5 ahead and the near face 2
        // ahead. The position is taken from Root now, so move the player before calling this.
        so.Transform.Position = Root.Position + (direction * (distance + 0.5f));
        var box = so.AddComponent<BoxCollider>();
        // Gives 20 across and 20 - 19 = 1 along the direction, whichever its sign. This holds only
        // for unit vectors along an axis; a diagonal would give a thick box and a wrong distance.
        box.Size = new Vector3(20f, 20f, 20f) - (new Vector3(MathF.Abs(direction.X), MathF.Abs(direction.Y), MathF.Abs(direction.Z)) * 19f);
        box.IsTrigger = trigger;
        return box;
    }

    public void Dispose() => Main.Dispose();
}
