namespace Emberwake.Content.Loading;

/// <summary>A soldier skin: its colours, what it carries, its health and its weapon.</summary>
public sealed record EnemyFile
{
    public string Name { get; set; } = string.Empty;
    public string Tunic { get; set; } = "#FFFFFF";
    public string Accent { get; set; } = "#FFFFFF";

    /// <summary>"Spear", "Bow" or "Staff".</summary>
    public string Gear { get; set; } = "Spear";

    public int Health { get; set; } = 10;
    public WeaponFile Weapon { get; set; } = new();
}
