namespace Emberwake.Content.Loading;

/// <summary>A dragon: its forms, rank 0 first.</summary>
public sealed record DragonFile
{
    public string Name { get; set; } = string.Empty;
    public List<DragonFormFile> Forms { get; set; } = [];
}
