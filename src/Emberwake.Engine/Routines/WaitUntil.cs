namespace Emberwake.Engine;

/// <summary>Yield to resume on the first frame the condition holds (checked once per frame, after the updates).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
