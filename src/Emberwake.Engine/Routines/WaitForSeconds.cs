namespace Emberwake.Engine;

/// <summary>Yield to resume after this many seconds of scaled game time. The instance can be cached and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
