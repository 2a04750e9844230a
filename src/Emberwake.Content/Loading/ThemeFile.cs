namespace Emberwake.Content.Loading;

/// <summary>One theme's colours (hex "#RRGGBB"): ground, ground side, obstacles, the sky's two ends and the fog.</summary>
public sealed record ThemeFile
{
    public string Name { get; set; } = string.Empty;
    public string Ground { get; set; } = "#FFFFFF";
    public string GroundSide { get; set; } = "#FFFFFF";
    public string Obstacle { get; set; } = "#FFFFFF";
    public string SkyHorizon { get; set; } = "#FFFFFF";
    public string SkyZenith { get; set; } = "#FFFFFF";
    public string Fog { get; set; } = "#FFFFFF";

    /// <summary>Scenery scattered beside the track: "Pine", "Rock" or "Spruce".</summary>
    public string Scenery { get; set; } = "Pine";
}
