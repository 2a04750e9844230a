using Emberwake.Engine;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Combat;

/// <summary>A point where the level loading places an enemy of a random (or a chosen) skin, as its child.</summary>
public sealed class EnemySpawner : Behaviour
{
    public bool spawnRandomSkin = true;
    public EnemySkinData? skinData;

    /// <summary>The new enemy, or none (logged) without game parameters or an enemy template.</summary>
    public Enemy? Spawn()
    {
        var template = GameParams.Instance?.EnemyTemplate;
        if (!template.IsAlive())
        {
            Log.Error("EnemySpawner {0} has no enemy template", Name);
            return null;
        }

        var enemy = SceneObject.Instantiate(template!, Transform.Position, Transform.Rotation, Transform);
        var skin = spawnRandomSkin ? GameParams.Instance!.Enemies.PickOne() : skinData;
        if (skin is null)
        {
            Log.Error("EnemySpawner {0} has no enemy skin", Name);
            return enemy;
        }

        enemy.SetSkin(skin);
        return enemy;
    }
}
