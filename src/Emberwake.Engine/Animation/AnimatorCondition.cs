namespace Emberwake.Engine.Animation;

/// <summary>One test of a parameter that a transition needs to hold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f)
{
    public int ParameterHash { get; } = AnimatorHash.Of(Parameter);
}
