namespace Emberwake.Content.Loading;

/// <summary>dragons.json: each dragon with its forms by evolution rank.</summary>
public sealed record DragonsFile
{
    public List<DragonFile> Dragons { get; set; } = [];
}
