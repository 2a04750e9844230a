namespace Emberwake.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to <see cref="Destination"/> when all conditions hold and, with
/// an exit time, once the source state has played that far; the two states cross-fade over <see cref="Duration"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Cross-fade time in seconds; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.15f;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one play-through) before which the transition waits.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: whether the transition may restart its destination while it plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Taken when the trigger or bool <paramref name="parameter"/> is set.</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(AnimatorConditionMode.If, parameter);

    public AnimatorTransition WhenFalse(string parameter) => When(AnimatorConditionMode.IfNot, parameter);

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
