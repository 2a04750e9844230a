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

    // The move to the start runs once per arena; its routine and steps are kept for the next level's.
    [NonSerialized]
    private MoveToStartSteps? _moveToStart;

    [NonSerialized]
    private Routine? _moveRoutine;

    public EndSequenceState State => _endSequenceState;

    /// <summary>The joystick record as this controller holds it (blocked components zeroed).</summary>
    public JoystickInput CurrentInput => _input;

    protected override void OnCreate()
    {
        base.OnCreate();
        _collidersCheck = new RaycastHit[HitBufferSize];
        _onJoystickInput = OnJoystickInput;
        _moveToStart = new MoveToStartSteps(this);
        _moveRoutine = ReserveRoutine();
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
        _moveToStart ??= new MoveToStartSteps(this);
        _moveRoutine = StartRoutine(_moveToStart.Begin(), _moveRoutine);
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

    /// <summary>Turns and flies the dragon to the platform's start; false when it cannot.</summary>
    private bool TryBeginMoveToStart(out Tween move)
    {
        move = default;
        _endSequenceState = EndSequenceState.MovingToStartPosition;
        var start = LevelManager.Instance?.CurrentLevel?.EndSequencePlatform?.PlayerStart;
        if (!start.IsAlive() || !playerRoot.IsAlive())
        {
            Log.Error("Cannot move to the end sequence start: no player root or no platform start in the level");
            return false;
        }

        playerRoot!.TweenRotation(MathEx.LookRotation(start!.Forward, start.Up), TurnDuration).SetLink(playerRoot.SceneObject);
        move = playerRoot.TweenPosition(start.Position, MoveDuration(start.Position)).SetLink(playerRoot.SceneObject);
        return true;
    }

    private void ReachedStart()
    {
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

    /// <summary>The move to the start as a routine that can be run again: waits, a frame at a time, for the flight's tween.</summary>
    private sealed class MoveToStartSteps(PlayerEndSequenceController owner) : IEnumerator
    {
        private Tween _move;
        private int _step;

        public object? Current => null;

        public IEnumerator Begin()
        {
            _move = default;
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                if (!owner.TryBeginMoveToStart(out _move))
                {
                    _step = 2;
                    return false;
                }
            }

            if (_step == 1)
            {
                if (_move.IsActive)
                {
                    return true;
                }

                _step = 2;
                _move = default;
                owner.ReachedStart();
            }

            return false;
        }

        public void Reset() => Begin();
    }
}
