namespace Emberwake.Engine.Animation;

/// <summary>Placeholder until the animation library lands; the host updates it once per frame.</summary>
public sealed class AnimationSystem
{
    public void Update(float deltaTime)
    {
        _ = deltaTime;
    }
}
