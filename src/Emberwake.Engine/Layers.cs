/*
 * Maps layer indices 0..31 to names and back through one static array shared by the whole process.
 * The array starts with the built-in names and empty strings elsewhere. SetName overwrites entries
 * in place, so both lookups see a new name at once.
 */
namespace Emberwake.Engine;

/// <summary>Names of the 32 layers. The built-in ones match what content expects; the rest are free.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string[] s_names = CreateDefaults();

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : string.Empty;

    /// <summary>-1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        // Free layers hold an empty string, so without this check an empty name would match one of
        // them, by default layer 3.
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        // Scans upwards, so when two layers share a name the lower index wins.
        for (var i = 0; i < s_names.Length; i++)
        {
            if (string.Equals(s_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31");
        }

        s_names[layer] = name;
    }

    private static string[] CreateDefaults()
    {
        var names = new string[32];
        // A new string array holds nulls; filling it lets unnamed layers read as empty.
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }
}
