namespace Emberwake.Engine.Physics;

/// <summary>Placeholder until the physics library lands; the host steps it once per fixed step.</summary>
public sealed class PhysicsWorld
{
    public void Simulate(float fixedDeltaTime)
    {
        _ = fixedDeltaTime;
    }
}
