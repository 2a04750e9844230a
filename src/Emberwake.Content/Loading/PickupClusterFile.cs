namespace Emberwake.Content.Loading;

/// <summary>A cluster of ember gems along the track at flying height.</summary>
public sealed record PickupClusterFile
{
    public float At { get; set; }
    public float Side { get; set; }
    public int Count { get; set; } = 5;

    /// <summary>Units between two gems along the track.</summary>
    public float Spacing { get; set; } = 2f;

    public int Points { get; set; } = 1;
}
