namespace Emberwake.Engine.Tweening;

/// <summary>Placeholder until the tweening library lands; the host updates it once per frame.</summary>
public sealed class TweenSystem
{
    public void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        _ = scaledDeltaTime + unscaledDeltaTime;
    }
}
