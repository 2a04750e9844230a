using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Combat;

namespace Emberwake.Game.Tests.Combat;

/// <summary>Small builders shared by the combat tests.</summary>
internal static class CombatFixture
{
    /// <summary>A live target with a health of <paramref name="life"/> and a damageable over it.</summary>
    public static Damageable Target(string name, int life, Vector3 position = default, Transform? parent = null)
    {
        var sceneObject = new SceneObject(name, parent);
        sceneObject.Transform.Position = position;
        var health = sceneObject.AddComponent<Health>();
        health.Amount = life;
        var damageable = sceneObject.AddComponent<Damageable>();
        damageable.health = health;
        return damageable;
    }

    /// <summary>Writes every event of the target and its health into <paramref name="journal"/>.</summary>
    public static void Record(Damageable target, List<string> journal)
    {
        target.health!.onChanged.AddListener(h => journal.Add($"changed {h.Current}"));
        target.health.onDead.AddListener(() => journal.Add("dead"));
        target.onDamaged.AddListener(d => journal.Add($"damaged {d.Amount}"));
        target.onKilled.AddListener(() => journal.Add("killed"));
    }
}
