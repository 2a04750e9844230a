using System.Text.Json.Serialization;

namespace Emberwake.Content.Loading;

/// <summary>The generated readers of every data file; unknown members are errors, so a typo never passes as a default.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    WriteIndented = true)]
[JsonSerializable(typeof(GameFile))]
[JsonSerializable(typeof(ThemesFile))]
[JsonSerializable(typeof(DragonsFile))]
[JsonSerializable(typeof(EnemiesFile))]
[JsonSerializable(typeof(LevelFile))]
public sealed partial class ContentJsonContext : JsonSerializerContext
{
}
