namespace Emberwake.Content.Loading;

/// <summary>The burst played where an obstacle dies while the dragon has this form.</summary>
public sealed record ExplosionFile
{
    public List<string> Color { get; set; } = [];
    public int Particles { get; set; } = 40;
    public float Size { get; set; } = 1f;
    public float Speed { get; set; } = 8f;
    public float Duration { get; set; } = 1f;
}
