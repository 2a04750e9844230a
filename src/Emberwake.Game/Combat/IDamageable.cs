using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Game.Combat;

/// <summary>Something the fire or a projectile can hurt. Attackers go through this, never through its health.</summary>
public interface IDamageable
{
    /// <summary>The name of the scene object that carries it.</summary>
    string Name { get; }

    SceneObject SceneObject { get; }

    int Life { get; set; }

    int MaxLife { get; set; }

    bool IsDead { get; }

    bool IsInvincible { get; set; }

    Vector3 LastDamagePosition { get; }

    void Damage(int damage, Vector3 position);

    void Kill();
}
