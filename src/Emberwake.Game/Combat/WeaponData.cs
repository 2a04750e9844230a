/*
 * Keeps a weapon's settings in serialized fields and exposes them through read-only properties;
 * ProjectileData.InitFromWeaponData copies power, speed, lifetime and layer for each shot, so a
 * later change does not reach that copy.
 */
namespace Emberwake.Game.Combat;

/// <summary>An enemy's weapon, authored inside its skin data.</summary>
[Serializable]
public sealed class WeaponData
{
    public int power;
    public float fireRate;
    public float projectileSpeed;
    public float projectileLifeTime;
    public Projectile? projectileTemplate;
    public int projectileLayer;

    public int Power => power;

    public float FireRate => fireRate;

    public float ProjectileSpeed => projectileSpeed;

    public float ProjectileLifeTime => projectileLifeTime;

    public Projectile? ProjectileTemplate => projectileTemplate;

    public int ProjectileLayer => projectileLayer;
}
