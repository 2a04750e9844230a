namespace Emberwake.Content.Loading;

/// <summary>A sky look: the tint the sky fades to and its exposure.</summary>
public sealed record SkyFile
{
    public string Tint { get; set; } = "#FFFFFF";
    public float Exposure { get; set; } = 1f;
}
