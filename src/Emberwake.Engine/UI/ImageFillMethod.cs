namespace Emberwake.Engine.UI;

/// <summary>How much of an image <see cref="Image.FillAmount"/> shows.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None = 0,

    /// <summary>A bar growing sideways from <see cref="Image.FillOrigin"/> (left or right).</summary>
    Horizontal = 1,

    /// <summary>A bar growing up or down from <see cref="Image.FillOrigin"/> (bottom or top).</summary>
    Vertical = 2,

    /// <summary>A pie sweeping round the centre from the side named by <see cref="Image.FillOrigin"/>.</summary>
    Radial = 3,
}
