namespace Emberwake.Desktop.Rendering;

/// <summary>The live sprite sources the scene renderer asks for sprites each frame.</summary>
public static class SpriteSources
{
    private static readonly List<ISpriteSource> s_sources = [];

    public static IReadOnlyList<ISpriteSource> All => s_sources;

    public static void Add(ISpriteSource source)
    {
        if (!s_sources.Contains(source))
        {
            s_sources.Add(source);
        }
    }

    public static void Remove(ISpriteSource source) => s_sources.Remove(source);
}
