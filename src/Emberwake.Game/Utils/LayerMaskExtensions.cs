using Emberwake.Engine;

namespace Emberwake.Game.Utils;

public static class LayerMaskExtensions
{
    /// <summary>True when the mask has bit (layer mod 32) set; layer 33 tests bit 1.</summary>
    public static bool HasLayer(this LayerMask mask, int layer)
    {
        var bit = 1 << (layer & 31);
        return mask.Value == (mask.Value | bit);
    }
}
