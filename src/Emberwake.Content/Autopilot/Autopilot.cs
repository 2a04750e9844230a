using System.Numerics;
using Emberwake.Content.Scenes;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Game.UI;
using Emberwake.Game.Utils;

namespace Emberwake.Content.Autopilot;

/// <summary>
/// Plays the game through the pointer, as a player would: taps to start, holds the fire and drags towards
/// the next standing obstacle on the track, steers the arena's stick at the nearest standing target, and
/// after a result taps "Next level" or "Retry". Used by --autoplay, the scenario tests and the screenshots.
/// </summary>
public sealed class Autopilot : IInputSource
{
    private const int MenuWait = 60;
    private const int ResultWait = 150;
    private const float SteerPixelsPerUnit = 30f;
    private const float StickReach = 80f;
    private const float StandOff = 7f;

    private readonly List<Obstacle> _obstacles = [];

    // Per obstacle, in the same order: whether it stands on the arena's platform (fixed for the level), and
    // where it last projected onto the track, so a standing obstacle is projected once rather than every frame.
    private readonly List<bool> _onPlatform = [];
    private readonly List<Vector3> _projectedFrom = [];
    private readonly List<double> _projected = [];
    private Level? _level;
    private GameManager.GameState _state = (GameManager.GameState)(-1);
    private int _framesInState;
    private Vector2 _pointer;
    private bool _down;

    /// <summary>Whether the results are acted on (Next level, Retry); off keeps a finished level on its screen.</summary>
    public bool ContinueAfterResult { get; set; } = true;

    public void Read(ref InputFrame frame)
    {
        // The autopilot outlives every level: holding on to an unloaded one would keep all of it alive.
        if (_level is not null && !_level.IsAlive())
        {
            _level = null;
            ForgetObstacles();
        }

        var manager = GameManager.HasInstance ? GameManager.Instance : null;
        if (manager is null)
        {
            Write(ref frame);
            return;
        }

        if (manager.State != _state)
        {
            _state = manager.State;
            _framesInState = 0;
            _down = false;
        }

        _framesInState++;
        switch (_state)
        {
            case GameManager.GameState.Menu:
                Tap(_framesInState > MenuWait && LevelManager.Instance?.CurrentLevel is not null, Centre());
                break;
            case GameManager.GameState.Game:
                Run(manager);
                break;
            case GameManager.GameState.EndSequence:
                Arena(manager);
                break;
            default:
                Result();
                break;
        }

        Write(ref frame);
    }

    private void Write(ref InputFrame frame)
    {
        frame.PointerPosition = _pointer;
        frame.PointerDown = _down;
        frame.PointerId = 0;
    }

    private static Vector2 Centre() => new(Screen.Width * 0.5f, Screen.Height * 0.35f);

    /// <summary>Down on one frame, up on the next, while <paramref name="when"/> holds.</summary>
    private void Tap(bool when, Vector2 at)
    {
        if (!when)
        {
            _down = false;
            return;
        }

        _pointer = at;
        _down = !_down;
    }

    private void Run(GameManager manager)
    {
        var level = LevelManager.Instance?.CurrentLevel;
        var dragon = manager.Player?.dragon;
        var spline = level?.Spline;
        if (level is null || dragon is null || spline is null)
        {
            return;
        }

        if (level != _level)
        {
            _level = level;
            ForgetObstacles();
            level.SceneObject.GetComponentsInChildren(_obstacles);
            foreach (var obstacle in _obstacles)
            {
                _onPlatform.Add(obstacle.GetComponentInParent<Game.EndSequence.EndSequencePlatform>() is not null);
                _projectedFrom.Add(new Vector3(float.NaN));
                _projected.Add(0.0);
            }
        }

        if (!_down)
        {
            _pointer = Centre();
            _down = true;
            return;
        }

        var position = dragon.Transform.Position;
        var here = spline.Project(position);
        var sample = spline.Evaluate(here);
        var right = TrackFrame.Right(sample.Forward);
        var side = Vector3.Dot(position - sample.Position, right);
        var goal = NextObstacleSide(spline, here, right);
        var step = Math.Clamp((goal - side) * SteerPixelsPerUnit * 0.15f, -12f, 12f);
        _pointer = new Vector2(Math.Clamp(_pointer.X + step, 40f, Screen.Width - 40f), _pointer.Y);
    }

    private float NextObstacleSide(Engine.Splines.SplinePath spline, double here, Vector3 right)
    {
        var best = 0f;
        var bestAhead = double.MaxValue;
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var obstacle = _obstacles[i];
            if (!obstacle.IsAlive() || obstacle.IsDestroyed || _onPlatform[i])
            {
                continue;
            }

            var position = obstacle.Transform.Position;
            if (position != _projectedFrom[i])
            {
                _projectedFrom[i] = position;
                _projected[i] = spline.Project(position);
            }

            var at = _projected[i];
            var ahead = at - here;
            if (ahead > 0.005 && ahead < bestAhead)
            {
                bestAhead = ahead;
                best = Vector3.Dot(obstacle.Transform.Position - spline.EvaluatePosition(at), right);
            }
        }

        return best;
    }

    private void ForgetObstacles()
    {
        _obstacles.Clear();
        _onPlatform.Clear();
        _projectedFrom.Clear();
        _projected.Clear();
    }

    private void Arena(GameManager manager)
    {
        var dragon = manager.Player?.dragon;
        var platform = LevelManager.Instance?.CurrentLevel?.EndSequencePlatform;
        var press = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
        if (dragon is null || platform is null)
        {
            return;
        }

        // A new press now and then: a stick held perfectly still counts as let go after the flight to the start.
        if (!_down || _framesInState % 120 == 0)
        {
            _pointer = press;
            _down = !_down;
            return;
        }

        var target = NearestStanding(platform, dragon.Transform.Position);
        if (target is null)
        {
            _pointer = press;
            return;
        }

        // The fire points ahead of the dragon: stand a little behind the target, in line with it.
        var forward = dragon.Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var goal = target.Value - (forward * StandOff);
        var to = goal - dragon.Transform.Position;
        to.Y = 0f;
        var local = new Vector2(Vector3.Dot(to, dragon.Transform.Right), Vector3.Dot(to, forward));
        var reach = Math.Min(StickReach, local.Length() * 12f);
        var wobble = new Vector2((_framesInState & 1) == 0 ? 0.5f : -0.5f, 0f);
        _pointer = press + wobble + (local.LengthSquared() > 1e-4f ? Vector2.Normalize(local) * reach : Vector2.Zero);
    }

    /// <summary>
    /// The nearest living soldier (they shoot back), else the nearest standing obstacle, among those the fire
    /// can reach: the fire points ahead, so the dragon must be able to stand in front of the target's near side
    /// without backing through the wall behind its start.
    /// </summary>
    private static Vector3? NearestStanding(Game.EndSequence.EndSequencePlatform platform, Vector3 from)
    {
        var best = Nearest(platform, from, enemiesOnly: true);
        return best ?? Nearest(platform, from, enemiesOnly: false);
    }

    private static Vector3? Nearest(Game.EndSequence.EndSequencePlatform platform, Vector3 from, bool enemiesOnly)
    {
        var arena = platform.Transform;
        var backLimit = platform.PlayerStart is { } start ? arena.InverseTransformPoint(start.Position).Z - 1f : float.MinValue;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var damageable in platform.Damageables)
        {
            if (damageable is not Component component || !component.IsAlive() || damageable.IsDead
                || (enemiesOnly && component.GetComponent<Enemy>() is null))
            {
                continue;
            }

            var position = component.Transform.Position;
            if (arena.InverseTransformPoint(position).Z - StandOff < backLimit)
            {
                continue;
            }

            var offset = position - from;
            var distance = (offset.X * offset.X) + (offset.Z * offset.Z);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = position;
            }
        }

        return best;
    }

    private void Result()
    {
        if (!ContinueAfterResult || _framesInState < ResultWait)
        {
            _down = false;
            return;
        }

        var button = FindButton();
        Tap(button is not null, button?.ScreenCenter ?? Centre());
    }

    private static UIRect? FindButton()
    {
        var main = SceneManager.GetSceneByName(MainScene.Name);
        if (main is null)
        {
            return null;
        }

        var next = main.FindInScene<UIGoToNextLevelButton>();
        if (next is not null)
        {
            return next.GetComponent<UIRect>();
        }

        return main.FindInScene<UIReloadGameButton>()?.GetComponent<UIRect>();
    }
}
