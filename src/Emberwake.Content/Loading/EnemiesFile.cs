namespace Emberwake.Content.Loading;

/// <summary>enemies.json: the soldier skins.</summary>
public sealed record EnemiesFile
{
    public List<EnemyFile> Skins { get; set; } = [];
}
