/*
 * Checks which corner DevOverlay.Place gives a 430 by 100 panel in a 1280 by 720 window, 8 pixels
 * from the edges, for given rectangles of HUD text.
 */
using System.Numerics;
using Emberwake.Desktop.Rendering;
using Raylib_cs;

namespace Emberwake.Desktop.Tests;

public sealed class DevOverlayTests
{
    private static readonly Vector2 Panel = new(430f, 100f);

    /// <summary>
    /// The rows show the order of preference: top-left, top-right, bottom-left, bottom-right.
    /// </summary>
    public static TheoryData<string, Rectangle[], Vector2> Layouts => new()
    {
        { "no text: top-left", [], new Vector2(8f, 8f) },
        { "a level label top-left: top-right", [new Rectangle(20f, 20f, 200f, 40f)], new Vector2(1280f - 8f - 430f, 8f) },
        { "a label across the top: bottom-left", [new Rectangle(0f, 0f, 1280f, 60f)], new Vector2(8f, 720f - 8f - 100f) },
        {
            "text in three corners: the fourth",
            [new Rectangle(0f, 0f, 1280f, 60f), new Rectangle(0f, 650f, 200f, 60f)],
            new Vector2(1280f - 8f - 430f, 720f - 8f - 100f)
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_overlay_takes_the_first_corner_free_of_hud_text(string layout, Rectangle[] text, Vector2 expected)
    {
        Assert.True(expected == DevOverlay.Place(Panel, 1280, 720, text), layout);
    }

    [Fact]
    public void With_text_in_every_corner_the_overlay_covers_the_least()
    {
        // At the top the panel spans y 8 to 108 and overlaps 52 rows of text; at the bottom it
        // spans 612 to 712 and overlaps 12. The two bottom corners tie, and the left one wins.
        Rectangle[] text = [new(0f, 0f, 1280f, 60f), new(0f, 700f, 1280f, 20f)];
        Assert.Equal(new Vector2(8f, 720f - 8f - 100f), DevOverlay.Place(Panel, 1280, 720, text));
    }
}
