/*
 * Lists content errors on a canvas: a title, up to six rows of text, and a closing line with the
 * count of the rest. The list comes in through the constructor, and Build is what GameBoot
 * registers as the scene's builder.
 */
using System.Numerics;
using Emberwake.Content.Loading;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Content.Scenes;

/// <summary>What the window shows when the data files do not load: the first problems, with file and place.</summary>
public sealed class ContentErrorScene(IReadOnlyList<ContentError> errors)
{
    public const string Name = "Content error";
    private const int Shown = 6;

    public void Build(Scene scene)
    {
        // The parameter is there to fit the builder signature; the UI calls do not take it.
        _ = scene;
        var canvas = UiKit.Canvas("Errors").Transform;
        UiKit.Fill("Back", canvas, 0f, ColorRgba.FromHex("#1A1020"), 0f);
        UiKit.Label("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1100f, 60f), "The game's data did not load", 44f, UiKit.Ember);
        for (var i = 0; i < Math.Min(Shown, errors.Count); i++)
        {
            UiKit.Label("Error " + i, canvas, new Vector2(0.5f, 1f), new Vector2(0f, -170f - (i * 48f)), new Vector2(1200f, 40f), errors[i].ToString(), 24f, UiKit.Ink);
        }

        if (errors.Count > Shown)
        {
            // Takes the row after the last error, at y -458; eight errors give "and 2 more".
            UiKit.Label("More", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -170f - (Shown * 48f)), new Vector2(1200f, 40f), $"and {errors.Count - Shown} more (see the log)", 24f, UiKit.Cream);
        }
    }
}
