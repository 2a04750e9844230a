namespace Emberwake.Engine.UI;

/// <summary>
/// The side a fill starts from. Horizontal fills read Bottom as Left and Top as Right; vertical fills read
/// Left as Bottom and Right as Top; radial fills start at the middle of that side.
/// </summary>
public enum ImageFillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}
