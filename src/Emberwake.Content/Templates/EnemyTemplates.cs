using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Players;

namespace Emberwake.Content.Templates;

/// <summary>
/// The enemy that spawners clone: the creature with its graphics (the skin comes at spawn), animations,
/// health and a hit capsule; its kill event is bound to <see cref="Enemy.OnKilled"/>.
/// </summary>
public static class EnemyTemplates
{
    public static Enemy Build(Vector3ScriptableData playerPosition, int health)
    {
        var root = SceneObject.CreateTemplate("Enemy");
        root.Layer = GameLayers.Enemy;
        var graphics = new SceneObject("Graphics", root.Transform).AddComponent<EnemyGraphics>();
        var animations = root.AddComponent<CreatureAnimations>();
        var life = root.AddComponent<Health>();
        life.amount = health;
        life.current = health;
        var damageable = root.AddComponent<Damageable>();
        damageable.health = life;
        var hitBox = root.AddComponent<CapsuleCollider>();
        hitBox.Radius = 0.35f;
        hitBox.Height = 1.4f;
        hitBox.Center = new Vector3(0f, 0.7f, 0f);
        var enemy = root.AddComponent<Enemy>();
        enemy.graphics = graphics;
        enemy.animations = animations;
        enemy.damageable = damageable;
        enemy.col = hitBox;
        enemy.playerPosition = playerPosition;
        damageable.onKilled.AddPersistentListener(enemy, static e => e.OnKilled());
        root.AddComponent<EvolutionPoints>().value = 1f;
        return enemy;
    }
}
