namespace Emberwake.Content.Loading;

/// <summary>themes.json: the looks that runs of levels share.</summary>
public sealed record ThemesFile
{
    public List<ThemeFile> Themes { get; set; } = [];
}
