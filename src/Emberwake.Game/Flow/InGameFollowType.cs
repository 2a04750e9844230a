namespace Emberwake.Game.Flow;

/// <summary>Which game-camera offset of a dragon form applies during play.</summary>
public enum InGameFollowType
{
    Default = 0,
    Top = 1,
}
