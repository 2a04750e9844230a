namespace Emberwake.Engine.Animation;

/// <summary>Which local value of a transform a clip track drives.</summary>
public enum ClipTrackKind
{
    Position = 0,
    Rotation = 1,
    Scale = 2,
}
