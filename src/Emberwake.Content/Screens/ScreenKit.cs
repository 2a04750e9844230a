/*
 * Makes UI elements placed from the centre of their parent, so a position is an offset from that
 * centre. Panel and Label each add one graphic to the object that Rect creates, and Button is a
 * Panel with a Label as its child. Fill goes its own way: it stretches over the whole parent and
 * so takes neither position nor size.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Content.Screens;

/// <summary>Builders for the program's own screens (pause, settings): centred panels, labels and buttons.</summary>
internal static class ScreenKit
{
    public static readonly ColorRgba Ink = ColorRgba.White;
    public static readonly ColorRgba Dim = new(0.04f, 0.05f, 0.09f, 0.62f);
    public static readonly ColorRgba Card = new(0.12f, 0.13f, 0.2f, 0.94f);
    public static readonly ColorRgba ButtonColor = new(0.878f, 0.416f, 0.106f, 1f);
    public static readonly ColorRgba Selected = new(1f, 0.827f, 0.42f, 1f);

    public static UIRect Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<UIRect>();
        // Anchors and pivot share the centre, so a position of zero centres the element and
        // SizeDelta is its real size.
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Fill(string name, Transform parent, ColorRgba color)
    {
        var rect = new SceneObject(name, parent).AddComponent<UIRect>();
        rect.Stretch();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, ColorRgba color)
    {
        var image = Rect(name, parent, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        // The radius follows the shorter side, so long panels keep moderate corners: 420 by 400
        // gives 48.
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.12f;
        return image;
    }

    public static TextLabel Label(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var label = Rect(name, parent, position, size).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.Center;
        label.Color = Ink;
        return label;
    }

    /// <summary>A rounded button whose label is returned through <paramref name="label"/> for texts that change.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string text, out TextLabel label)
    {
        var panel = Panel(name, parent, position, size, ButtonColor);
        // The label is as large as the button and centred on it, with text sized by the height: 50
        // high gives 21.
        label = Label(name + " label", panel.Transform, Vector2.Zero, size, text, size.Y * 0.42f);
        var button = panel.SceneObject.AddComponent<Button>();
        // Button tints are meant for the panel's image, so the label keeps its own colour.
        button.TargetGraphic = panel;
        return button;
    }
}
