namespace Emberwake.Content.Loading;

/// <summary>
/// levels/*.json: one level. Places along the track are fractions of its length (0 start, 1 end) with a
/// sideways offset in units (+ right); the arena is laid out in its own frame, centred on its middle, +z
/// pointing away from the track's end.
/// </summary>
public sealed record LevelFile
{
    public string Name { get; set; } = string.Empty;
    public TrackFile Track { get; set; } = new();

    /// <summary>Where the dragon starts on the track.</summary>
    public float PlayerStart { get; set; }

    public List<ObstacleFile> Obstacles { get; set; } = [];
    public List<PickupClusterFile> Pickups { get; set; } = [];
    public List<TriggerGroupFile> TriggerGroups { get; set; } = [];
    public ArenaFile? Arena { get; set; }
}
