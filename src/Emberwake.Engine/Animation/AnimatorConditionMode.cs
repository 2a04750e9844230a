namespace Emberwake.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is then consumed by the transition).</summary>
    If = 0,

    /// <summary>A bool is false.</summary>
    IfNot = 1,

    /// <summary>A float or int is greater than the threshold.</summary>
    Greater = 2,

    /// <summary>A float or int is less than the threshold.</summary>
    Less = 3,

    /// <summary>An int equals the threshold (a float within a small tolerance).</summary>
    Equals = 4,

    NotEqual = 5,
}
