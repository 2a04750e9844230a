using Emberwake.Engine;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;

namespace Emberwake.Content.Templates;

/// <summary>The enemy that spawners clone: the creature with its graphics (the skin comes at spawn), animations and health.</summary>
public static class EnemyTemplates
{
    public static Enemy Build()
    {
        var root = SceneObject.CreateTemplate("Enemy");
        root.Layer = GameLayers.Enemy;
        var graphics = new SceneObject("Graphics", root.Transform).AddComponent<EnemyGraphics>();
        var animations = root.AddComponent<CreatureAnimations>();
        var health = root.AddComponent<Health>();
        health.amount = 10;
        health.current = 10;
        root.AddComponent<Damageable>().health = health;
        var enemy = root.AddComponent<Enemy>();
        enemy.graphics = graphics;
        enemy.animations = animations;
        return enemy;
    }
}
