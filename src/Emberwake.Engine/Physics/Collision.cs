namespace Emberwake.Engine.Physics;

/// <summary>Placeholder until the physics library lands: what a collision-enter message carries.</summary>
public sealed class Collision
{
}
