namespace Emberwake.Content.Loading;

/// <summary>The track: the control points the spline passes through and the ground strip under it.</summary>
public sealed record TrackFile
{
    public List<float[]> Points { get; set; } = [];
    public float GroundWidth { get; set; } = 14f;
}
