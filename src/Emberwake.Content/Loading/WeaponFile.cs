namespace Emberwake.Content.Loading;

/// <summary>A soldier's weapon and the projectile it throws.</summary>
public sealed record WeaponFile
{
    public int Power { get; set; }
    public float FireRate { get; set; } = 1f;
    public float ProjectileSpeed { get; set; } = 10f;
    public float ProjectileLifeTime { get; set; } = 3f;

    /// <summary>"Spear", "Arrow" or "Orb".</summary>
    public string Projectile { get; set; } = "Arrow";

    public string ProjectileColor { get; set; } = "#FFFFFF";
    public float ProjectileSize { get; set; } = 0.3f;
}
