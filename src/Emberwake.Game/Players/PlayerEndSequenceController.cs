using System.Collections;
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Tweening;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Players;

/// <summary>
/// The dragon in the arena: flies it to the platform's start, announces the beginning of the end sequence,
/// then moves it forwards, backwards and sideways under the joystick, stopped by walls tagged
/// "EndSequenceWall", breathing fire while the joystick is held. The dragon keeps the start's orientation.
/// </summary>
public class PlayerEndSequenceController : GameListener
{
    public enum EndSequenceState
    {
        MovingToStartPosition = 0,
        Fighting = 1,
        None = 2,
    }

    public const string WallTag = "EndSequenceWall";
    private const int HitBufferSize = 32;
    private const float TurnDuration = 0.5f;

    /// <summary>The latest joystick record; its x is sideways (right positive), its y forwards.</summary>
    [NonSerialized]
    private JoystickInput _input;

    [NonSerialized]
    private RaycastHit[] _collidersCheck = new RaycastHit[HitBufferSize];

    public Dragon? dragon;

    /// <summary>The dragon's root, moved by this controller.</summary>
    public Transform? playerRoot;

    /// <summary>How far ahead a wall stops the movement, world units.</summary>
    public float wallDistanceCheck = 1f;

    public LayerMask wallMask = LayerMask.Everything;

    public JoystickData? joystickData;

    public FloatScriptableData? playerForwardSpeed;

    public FloatScriptableData? playerSideSpeed;

    /// <summary>Raised when the dragon has reached the platform's start.</summary>
    public ScriptableEvent? onBeginEndSequence;

    /// <summary>Published every frame while fighting: whether the joystick is held.</summary>
    public BoolScriptableData? playerTouchingScreen;

    [NonSerialized]
    private EndSequenceState _endSequenceState = EndSequenceState.MovingToStartPosition;

    [NonSerialized]
    private Action<JoystickInput>? _onJoystickInput;

    public EndSequenceState State => _endSequenceState;

    /// <summary>The joystick record as this controller holds it (blocked components zeroed).</summary>
    public JoystickInput CurrentInput => _input;

    protected override void OnCreate()
    {
        base.OnCreate();
        _collidersCheck = new RaycastHit[HitBufferSize];
        _onJoystickInput = OnJoystickInput;
        if (joystickData is not null)
        {
            joystickData.OnValueChange += _onJoystickInput;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (joystickData is not null && _onJoystickInput is not null)
        {
            joystickData.OnValueChange -= _onJoystickInput;
        }
    }

    public void OnJoystickInput(JoystickInput joystickInput) => _input = joystickInput;

    public override void OnEndSequenceReached()
    {
        base.OnEndSequenceReached();
        _input = default;
        StopAllRoutines();
        StartRoutine(MoveToStartPosition());
    }

    public override void OnMenuEnter()
    {
        base.OnMenuEnter();
        _endSequenceState = EndSequenceState.None;
    }

    public override void OnWinEnter()
    {
        base.OnWinEnter();
        _endSequenceState = EndSequenceState.None;
    }

    public override void OnLoseEnter()
    {
        base.OnLoseEnter();
        _endSequenceState = EndSequenceState.None;
    }

    public IEnumerator MoveToStartPosition()
    {
        _endSequenceState = EndSequenceState.MovingToStartPosition;
        var start = LevelManager.Instance?.CurrentLevel?.EndSequencePlatform?.PlayerStart;
        if (!start.IsAlive() || !playerRoot.IsAlive())
        {
            Log.Error("Cannot move to the end sequence start: no player root or no platform start in the level");
            yield break;
        }

        playerRoot!.TweenRotation(MathEx.LookRotation(start!.Forward, start.Up), TurnDuration).SetLink(playerRoot.SceneObject);
        var move = playerRoot.TweenPosition(start.Position, MoveDuration(start.Position)).SetLink(playerRoot.SceneObject);
        while (move.IsActive)
        {
            yield return null;
        }

        onBeginEndSequence?.Invoke();
        _endSequenceState = EndSequenceState.Fighting;
    }

    protected override void OnUpdate()
    {
        if (_endSequenceState != EndSequenceState.Fighting || !playerRoot.IsAlive())
        {
            return;
        }

        bool held = _input.active;
        if (playerTouchingScreen is not null)
        {
            playerTouchingScreen.Value = held;
        }

        dragon?.FireBreath(held);

        // A blocked component is zeroed in the held record itself: it stays 0 until the next record arrives.
        if ((HasWallInFront() && _input.joystick.Y > 0f) || (HasWallBehind() && _input.joystick.Y < 0f))
        {
            _input.joystick.Y = 0f;
        }

        if ((HasWallLeft() && _input.joystick.X < 0f) || (HasWallRight() && _input.joystick.X > 0f))
        {
            _input.joystick.X = 0f;
        }

        float forward = Speed(playerForwardSpeed), side = Speed(playerSideSpeed);
        var step = (playerRoot!.Forward * forward * _input.joystick.Y) + (playerRoot.Right * side * _input.joystick.X);
        playerRoot.Position += step * Time.DeltaTime;
    }

    public bool HasWallInFront() => playerRoot.IsAlive() && HasWallInDirection(playerRoot!.Forward);

    public bool HasWallBehind() => playerRoot.IsAlive() && HasWallInDirection(-playerRoot!.Forward);

    public bool HasWallLeft() => playerRoot.IsAlive() && HasWallInDirection(-playerRoot!.Right);

    public bool HasWallRight() => playerRoot.IsAlive() && HasWallInDirection(playerRoot!.Right);

    public bool HasWallInDirection(Vector3 direction)
    {
        if (!playerRoot.IsAlive())
        {
            return false;
        }

        int count = Physics3D.RaycastNonAlloc(playerRoot!.Position, direction, _collidersCheck, wallDistanceCheck,
            wallMask, QueryTriggerInteraction.Collide);
        bool found = false;
        for (int i = 0; i < count && !found; i++)
        {
            var collider = _collidersCheck[i].Collider;
            found = collider is not null && collider.SceneObject.CompareTag(WallTag);
        }

        // The player outlives the arena: hits left in the buffer would keep the arena's walls, and
        // with them the whole unloaded level, alive.
        Array.Clear(_collidersCheck, 0, count);
        return found;
    }

    private float MoveDuration(Vector3 destination)
    {
        float speed = Speed(playerForwardSpeed);
        float distance = Vector3.Distance(playerRoot!.Position, destination);
        if (speed > 0f && float.IsFinite(speed))
        {
            return distance / speed;
        }

        // A stopped dragon would never arrive: place it at once rather than hang the end sequence.
        Log.Warning("Player forward speed {0} is not positive; the dragon is placed at the end sequence start at once", speed);
        return 0f;
    }

    private static float Speed(FloatScriptableData? value) => value is not null && value.TryGetValue(out var v) ? v : 0f;
}
