namespace Emberwake.Engine;

/// <summary>
/// The names of one engine's 32 physics layers. The built-in names are always there ("Default",
/// "TransparentFX", "Ignore Raycast", "Water", "UI", "Ragdoll"); content names the free ones at start-up.
/// Bad names and indices are logged, never thrown: game code sets layers, and a typo must not stop a frame.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;

    private readonly string[] _names = new string[Count];

    public LayerTable()
    {
        Array.Fill(_names, string.Empty);
        _names[Layers.Default] = "Default";
        _names[Layers.TransparentFX] = "TransparentFX";
        _names[Layers.IgnoreRaycast] = "Ignore Raycast";
        _names[Layers.Water] = "Water";
        _names[Layers.UI] = "UI";
        _names[Layers.Ragdoll] = "Ragdoll";
    }

    /// <summary>The name of the layer, or empty for an unnamed layer or an index outside 0..31.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;

    /// <summary>The layer with that name, or -1 (quietly: callers that need the layer use <see cref="TryGetLayer"/>).</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Finds the named layer; an unknown name logs "Unknown layer {0}" and gives false.</summary>
    public bool TryGetLayer(string? name, out int layer)
    {
        layer = NameToLayer(name);
        if (layer >= 0)
        {
            return true;
        }

        Log.Error("Unknown layer {0}", name ?? "(null)");
        return false;
    }

    /// <summary>Names a layer. An index outside 0..31 or a name another layer already has is refused with an error.</summary>
    public bool SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            Log.Error("Layer {0} is outside 0..31", layer);
            return false;
        }

        name ??= string.Empty;
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            Log.Error("Layer name {0} is already used by layer {1}", name, existing);
            return false;
        }

        _names[layer] = name;
        return true;
    }
}
