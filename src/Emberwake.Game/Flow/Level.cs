using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.EndSequence;

namespace Emberwake.Game.Flow;

/// <summary>
/// The root of a level scene: names the track, the player's spawn point on it and the end platform, and
/// raises <see cref="onEndSequenceReached"/> when the player crosses the track's "LevelEnd" trigger.
/// </summary>
public class Level : Behaviour
{
    public const string ProgressionGroupName = "LevelProgression";
    public const string LevelEndTriggerName = "LevelEnd";
    public const string PlayerTag = "Player";

    public SplinePath? spline;
    public SplinePositioner? playerSpawn;
    public ScriptableEvent? onEndSequenceReached;

    [NonSerialized]
    private const string CrossedFormat = "{0} crossed level end";
    private static Tuple<string, string>? s_crossed; // name, line: swapped whole, as levels of several engines may log at once

    private SplineTrigger? _levelEnd;
    [NonSerialized]
    private Action<SplineUser>? _onCrossed;

    public SplinePath? Spline => spline;

    /// <summary>The spawn positioner's place on the track, 0..1 (0 without a spawn point).</summary>
    public double PlayerSpawnSplinePosition => playerSpawn.IsAlive() ? playerSpawn!.Percent : 0.0;

    public EndSequencePlatform? EndSequencePlatform { get; private set; }

    protected override void OnCreate()
    {
        EndSequencePlatform = SceneObject.GetComponentInChildren<EndSequencePlatform>();

        var group = spline.IsAlive() ? spline!.FindTriggerGroup(ProgressionGroupName) : null;
        if (group is null)
        {
            Log.Warning("Cannot find trigger group LevelProgression in level");
            return;
        }

        var trigger = group.FindTrigger(LevelEndTriggerName);
        if (trigger is null)
        {
            Log.Warning("Cannot find trigger LevelEnd in level");
            return;
        }

        _levelEnd = trigger;
        _onCrossed ??= OnLevelEndCrossed;
        trigger.OnCross.AddListener(_onCrossed);
    }

    protected override void OnDestroyed()
    {
        if (_levelEnd is not null && _onCrossed is not null)
        {
            _levelEnd.OnCross.RemoveListener(_onCrossed);
        }

        _levelEnd = null;
    }

    // The same follower crosses every level's end: its line is made once, not formatted at each crossing.
    private static string CrossedLine(string name)
    {
        var crossed = s_crossed;
        if (crossed is null || !ReferenceEquals(name, crossed.Item1))
        {
            crossed = Tuple.Create(name, Logger.Format(CrossedFormat, [name]));
            s_crossed = crossed;
        }

        return crossed.Item2;
    }

    /// <summary>Makes the crossing's line for the follower named <paramref name="crosserName"/> now (at load), not at the crossing.</summary>
    public static void PrepareCrossedLine(string crosserName) => _ = CrossedLine(crosserName);

    public void OnLevelEndCrossed(SplineUser user)
    {
        var crosser = user.SceneObject;
        Log.Info(CrossedLine(crosser.Name));
        if (!crosser.CompareTag(PlayerTag))
        {
            return;
        }

        if (onEndSequenceReached is null)
        {
            Log.Error("Level {0} has no end-sequence event to raise", Name);
            return;
        }

        onEndSequenceReached.Invoke();
    }
}
