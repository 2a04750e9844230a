namespace Emberwake.Content.Loading;

/// <summary>An obstacle by template name and place, with its evolve points and the soldiers that stand on it.</summary>
public sealed record ObstacleFile
{
    public string Template { get; set; } = string.Empty;

    /// <summary>Along the track (0..1); unused inside the arena.</summary>
    public float At { get; set; }

    /// <summary>Sideways from the track (+ right); unused inside the arena.</summary>
    public float Side { get; set; }

    /// <summary>Position in the arena's frame (x, z); unused on the track.</summary>
    public float[]? Position { get; set; }

    /// <summary>Turn about the vertical, degrees.</summary>
    public float Rotation { get; set; }

    public int EvolvePoints { get; set; } = 1;

    /// <summary>Health of the obstacle; 0 takes the template's.</summary>
    public int Health { get; set; }

    /// <summary>Enemy spawners on the obstacle, offsets (x, y, z) from its base; y 0 means its top.</summary>
    public List<float[]> Soldiers { get; set; } = [];
}
