namespace Emberwake.Content.Loading;

/// <summary>A trigger on the track, at a fraction of its length.</summary>
public sealed record TriggerFile
{
    public string Name { get; set; } = string.Empty;
    public float At { get; set; }
}
