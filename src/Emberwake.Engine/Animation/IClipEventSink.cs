namespace Emberwake.Engine.Animation;

/// <summary>Receives the clip events that playback passes.</summary>
internal interface IClipEventSink
{
    void OnClipEvent(AnimationEvent clipEvent);
}
