using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Content.Templates;

/// <summary>The physics layers the content puts things on, named when the game boots.</summary>
public static class GameLayers
{
    public const int Ragdoll = Layers.Ragdoll;
    public const int Player = 9;
    public const int Obstacle = 10;
    public const int Enemy = 11;
    public const int Projectile = 12;
    public const int Pickup = 13;
    public const int Ground = 14;
    public const int Wall = 15;

    public static void Name()
    {
        Layers.SetName(Player, "Player");
        Layers.SetName(Obstacle, "Obstacle");
        Layers.SetName(Enemy, "Enemy");
        Layers.SetName(Projectile, "Projectile");
        Layers.SetName(Pickup, "Pickup");
        Layers.SetName(Ground, "Ground");
        Layers.SetName(Wall, "Wall");
    }

    /// <summary>
    /// Shots touch only the dragon: a shot leaves its soldier's muzzle inside the soldier's own hit box, and
    /// would otherwise kill it (and the obstacles and shots around it) before it flies.
    /// </summary>
    public static void SetCollisions(PhysicsWorld physics)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(Projectile, layer, layer != Player);
        }
    }
}
