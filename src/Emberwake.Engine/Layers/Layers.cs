namespace Emberwake.Engine;

/// <summary>
/// The built-in layer indices, and the current engine's <see cref="LayerTable"/> by name. The rest of the
/// 32 layers are free for content to name.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Dead enemies' bodies, which dead zones recognise.</summary>
    public const int Ragdoll = 8;

    // Read when no engine is running (tools, templates built before the host).
    private static readonly LayerTable s_defaults = new();

    private static LayerTable Table => EngineHost.Current?.LayerNames ?? s_defaults;

    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>-1 when no layer has that name.</summary>
    public static int NameToLayer(string? name) => Table.NameToLayer(name);

    /// <summary>Finds the named layer; an unknown name logs an error and gives false.</summary>
    public static bool TryGetLayer(string? name, out int layer) => Table.TryGetLayer(name, out layer);

    /// <summary>Names a layer of the current engine; bad input is logged and refused.</summary>
    public static bool SetName(int layer, string name) => Table.SetName(layer, name);
}
