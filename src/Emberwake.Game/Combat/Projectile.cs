using Emberwake.Framework.Pool;

namespace Emberwake.Game.Combat;

/// <summary>A pooled projectile. Declared here for the weapon data; its flight and damage come with the projectile work.</summary>
public class Projectile : Poolable<Projectile>
{
}
