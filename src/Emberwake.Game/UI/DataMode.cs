namespace Emberwake.Game.UI;

/// <summary>What a data-bound text is bound to.</summary>
public enum DataMode
{
    /// <summary>A value asset.</summary>
    Bank = 0,

    /// <summary>A key text.</summary>
    Accessor = 1,
}
