namespace Emberwake.Engine.Animation;

/// <summary>
/// A call placed at a time of a clip: when playback passes <see cref="Time"/> the animator calls the method
/// <see cref="FunctionName"/> (taking a string, or nothing) on the components of its scene object.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string? stringParameter = null)
    {
        Time = float.IsFinite(time) ? Math.Max(time, 0f) : 0f;
        FunctionName = functionName;
        StringParameter = stringParameter ?? string.Empty;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public string StringParameter { get; }

    // Missing receivers are reported once per event, not once per loop.
    internal bool ReportedMissingReceiver { get; set; }
}
