/*
 * Holds the scene name that LevelManager loads additively.
 */
using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>Names one level scene.</summary>
public sealed class LevelData : DataAsset
{
    /// <summary>
    /// While empty, SelectLevel rejects the entry.
    /// </summary>
    public string scene = string.Empty;

    public string Scene => scene;
}
