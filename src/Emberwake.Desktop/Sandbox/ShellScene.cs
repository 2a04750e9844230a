/*
 * Sets up a still view along the meadow's track with 300 pines, and lays a title and a hint over
 * it on one canvas.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Desktop.Sandbox;

/// <summary>The window's scene until the game's content provides its own: sky, the meadow and the title.</summary>
public static class ShellScene
{
    public const string Name = "Shell";

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.SkyAndSun();
        _ = SceneKit.Meadow(300);
        SceneKit.MainCamera(new Vector3(0f, 7f, -14f), new Vector3(0f, 2f, 24f), 55f);

        var canvas = SceneKit.Canvas("Title").Transform;
        // Anchor and pivot are both top centre, so -60 places the label's top edge 60 below the
        // screen's; the hint mirrors this from the bottom.
        SceneKit.Label("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 80f), "Emberwake", 72f, TextAlignment.Center, ColorRgba.White);
        SceneKit.Label("Hint", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 40f), "Hold to breathe fire, drag to steer", 28f, TextAlignment.Center, ColorRgba.White);
    }
}
