namespace Emberwake.Content.Loading;

/// <summary>A named group of track triggers.</summary>
public sealed record TriggerGroupFile
{
    public string Name { get; set; } = string.Empty;
    public List<TriggerFile> Triggers { get; set; } = [];
}
