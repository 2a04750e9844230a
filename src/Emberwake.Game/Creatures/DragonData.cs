using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>A dragon: its skins by evolution rank (0 = first form).</summary>
public sealed class DragonData : DataAsset
{
    public DragonSkinData?[] skinsByEvolutionRank = [];

    public int EvolutionCount => skinsByEvolutionRank.Length;

    /// <summary>The skin of that rank, or null with an error for a rank outside the list.</summary>
    public DragonSkinData? GetEvolutionSkin(int evolution)
    {
        if (evolution >= 0 && evolution < skinsByEvolutionRank.Length && skinsByEvolutionRank[evolution] is { } skin)
        {
            return skin;
        }

        Log.Error("No skin for evolution rank {0} for dragon {1}", evolution, Name);
        return null;
    }
}
