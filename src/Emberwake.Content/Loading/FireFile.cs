namespace Emberwake.Content.Loading;

/// <summary>A form's fire: colour ramps (hex colours from the start of a particle's life to its end) per particle role, and the light's colour.</summary>
public sealed record FireFile
{
    public List<string> Color { get; set; } = [];
    public List<string> Glow { get; set; } = [];
    public List<string> StartFire { get; set; } = [];
    public List<string> Smoke { get; set; } = [];
    public List<string> Embers { get; set; } = [];
    public string Light { get; set; } = "#FFFFFF";
}
