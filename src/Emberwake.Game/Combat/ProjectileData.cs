namespace Emberwake.Game.Combat;

/// <summary>The parameters of one projectile's flight, copied from a weapon (its fire rate and template stay there).</summary>
public struct ProjectileData
{
    public int power;
    public float speed;
    public float lifeTime;
    public int layer;

    public void InitFromWeaponData(WeaponData weaponData)
    {
        power = weaponData.Power;
        speed = weaponData.ProjectileSpeed;
        lifeTime = weaponData.ProjectileLifeTime;
        layer = weaponData.ProjectileLayer;
    }
}
