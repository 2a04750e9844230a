using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;

namespace Emberwake.Content.Autopilot;

/// <summary>
/// Plays the game through the same input a player gives: it is an <see cref="IInputSource"/>, so everything
/// it does is a pointer press, drag or key. On the menu it presses Space; on the track it holds the pointer
/// (fire) and drags towards the nearest obstacle or gem ahead; in the arena it holds the joystick in the
/// lower part of the screen and drags it towards the nearest thing left to burn; on the end screens it
/// presses Enter. It reads the scene only to decide where to go.
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>How far ahead on the track a target is worth steering for, in world units.</summary>
    public const float LookAhead = 45f;

    /// <summary>The most the pointer moves in one frame, as a share of the window's width.</summary>
    private const float MaxDragShare = 0.02f;

    private const int RescanFrames = 30;
    private const int KeyPressFrames = 45;

    // The win screen counts the score up before it stores it; confirm after that.
    private const int EndScreenFrames = 240;

    private readonly List<Damageable> _targets = [];
    private readonly List<Collectable> _gems = [];
    private Level? _scannedLevel;
    private int _framesSinceScan;
    private int _framesInState;
    private GameManager.GameState _state = GameManager.GameState.Menu;
    private Vector2 _pointer;
    private bool _down;
    private Vector2 _stickOrigin;

    public void Read(ref InputFrame frame)
    {
        frame.Keys.Clear();
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Release(ref frame);
            return;
        }

        if (manager.State != _state)
        {
            _state = manager.State;
            _framesInState = 0;
            _down = false;
        }

        _framesInState++;
        Rescan();
        switch (_state)
        {
            case GameManager.GameState.Menu:
            case GameManager.GameState.Win:
            case GameManager.GameState.Lose:
                // A press now and then: the screens answer the first one that counts.
                Release(ref frame);
                var menu = _state == GameManager.GameState.Menu;
                var wait = menu ? KeyPressFrames : EndScreenFrames;
                frame.Keys.Set(menu ? Key.Space : Key.Enter, _framesInState >= wait && _framesInState % KeyPressFrames == 0);
                break;
            case GameManager.GameState.Game:
                Track(ref frame, manager);
                break;
            case GameManager.GameState.EndSequence:
                Arena(ref frame, manager);
                break;
        }
    }

    private void Release(ref InputFrame frame)
    {
        _down = false;
        frame.PointerDown = false;
        frame.PointerPosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        _pointer = frame.PointerPosition;
    }

    private void Track(ref InputFrame frame, GameManager manager)
    {
        var dragon = manager.Player?.dragon;
        var runner = manager.Player?.runnerMovementController;
        if (dragon is null || runner is null)
        {
            Release(ref frame);
            return;
        }

        if (!_down)
        {
            _down = true;
            _pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        }

        var from = dragon.Transform.Position;
        var forward = runner.splineFollower?.Transform.Forward ?? dragon.Transform.Forward;
        var right = runner.splineFollower?.Transform.Right ?? dragon.Transform.Right;
        var lateral = 0f;
        if (NearestAhead(from, forward, out var target))
        {
            lateral = Vector3.Dot(target - from, right);
        }

        // The runner moves its offset by sensitivity × drag; ask for the whole gap, a step at a time.
        var sensitivity = runner.horizontalInputSensitivity > 0f ? runner.horizontalInputSensitivity : 0.03f;
        var maxStep = MaxDragShare * Screen.Width;
        var dx = Math.Clamp(lateral / sensitivity, -maxStep, maxStep);
        _pointer.X += dx;
        // Keep the pointer on the screen by re-pressing at the middle when it runs out of room.
        if (_pointer.X < 0f || _pointer.X > Screen.Width)
        {
            _down = false;
            frame.PointerDown = false;
            return;
        }

        frame.PointerPosition = _pointer;
        frame.PointerDown = true;
    }

    private void Arena(ref InputFrame frame, GameManager manager)
    {
        var dragon = manager.Player?.dragon;
        var camera = Camera.Main;
        if (dragon is null || camera is null || _framesInState < 20)
        {
            Release(ref frame);
            return;
        }

        if (!_down)
        {
            _down = true;
            _stickOrigin = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.22f);
            frame.PointerPosition = _stickOrigin;
            frame.PointerDown = true;
            return;
        }

        var from = dragon.Transform.Position;
        var direction = Vector2.Zero;
        if (Nearest(from, out var target))
        {
            // The stick is read on the screen: up is the camera's forward along the ground.
            var d = target - from;
            var cameraRight = Flat(camera.Transform.Right);
            var cameraForward = Flat(camera.Transform.Forward);
            direction = new Vector2(Vector3.Dot(d, cameraRight), Vector3.Dot(d, cameraForward));
            direction = direction.LengthSquared() > 1e-4f ? Vector2.Normalize(direction) : Vector2.Zero;
        }

        frame.PointerPosition = _stickOrigin + (direction * (0.08f * Screen.Height));
        frame.PointerDown = true;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private bool NearestAhead(Vector3 from, Vector3 forward, out Vector3 best)
    {
        best = default;
        var bestAhead = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t.IsAlive() && !t.IsDead && t.SceneObject.ActiveInHierarchy)
            {
                Consider(t.Transform.Position, from, forward, ref best, ref bestAhead);
            }
        }

        foreach (var g in _gems)
        {
            if (g.IsAlive() && !g.IsCollected && g.SceneObject.ActiveInHierarchy)
            {
                Consider(g.Transform.Position, from, forward, ref best, ref bestAhead);
            }
        }

        return bestAhead < float.MaxValue;
    }

    private static void Consider(Vector3 p, Vector3 from, Vector3 forward, ref Vector3 best, ref float bestAhead)
    {
        var ahead = Vector3.Dot(p - from, forward);
        if (ahead > 2f && ahead < LookAhead && ahead < bestAhead)
        {
            bestAhead = ahead;
            best = p;
        }
    }

    private bool Nearest(Vector3 from, out Vector3 best)
    {
        best = default;
        var bestDistance = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t.IsAlive() && !t.IsDead && t.SceneObject.ActiveInHierarchy)
            {
                var d = Vector3.DistanceSquared(t.Transform.Position with { Y = from.Y }, from);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = t.Transform.Position;
                }
            }
        }

        return bestDistance < float.MaxValue;
    }

    /// <summary>Lists the level's targets and gems again when the level changed, and now and then.</summary>
    private void Rescan()
    {
        var level = LevelManager.Instance?.CurrentLevel;
        _framesSinceScan++;
        if (ReferenceEquals(level, _scannedLevel) && _framesSinceScan < RescanFrames)
        {
            return;
        }

        _scannedLevel = level;
        _framesSinceScan = 0;
        _targets.Clear();
        _gems.Clear();
        if (level.IsAlive())
        {
            level!.SceneObject.GetComponentsInChildren(_targets);
            level.SceneObject.GetComponentsInChildren(_gems);
        }
    }
}
