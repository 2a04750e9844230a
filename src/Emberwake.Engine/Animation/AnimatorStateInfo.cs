namespace Emberwake.Engine.Animation;

/// <summary>A snapshot of a state the animator is playing.</summary>
public readonly record struct AnimatorStateInfo(int NameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>True when this is the state called <paramref name="name"/>.</summary>
    public bool IsName(string name) => AnimatorHash.Of(name) == NameHash;
}
