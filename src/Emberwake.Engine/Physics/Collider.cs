namespace Emberwake.Engine.Physics;

/// <summary>Placeholder until the physics library lands: the base of every collider.</summary>
public abstract class Collider : Component
{
}
