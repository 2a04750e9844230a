namespace Emberwake.Content.Loading;

/// <summary>
/// The walled end platform past the track's end: its size, where the dragon starts, its obstacles and the
/// soldiers standing on its floor.
/// </summary>
public sealed record ArenaFile
{
    /// <summary>Units from the track's last point to the arena's near wall, along the track's last direction.</summary>
    public float Distance { get; set; } = 2f;

    public float Size { get; set; } = 30f;
    public float WallHeight { get; set; } = 3f;

    /// <summary>The dragon's start in the arena's frame (x, z).</summary>
    public float[] PlayerStart { get; set; } = [0f, -10f];

    public List<ObstacleFile> Obstacles { get; set; } = [];

    /// <summary>Soldiers on the floor, (x, z) in the arena's frame.</summary>
    public List<float[]> Soldiers { get; set; } = [];
}
