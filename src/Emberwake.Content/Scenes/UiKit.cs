/*
 * Builds screen parts in code as scene objects whose UI components are already set. Rect and
 * Stretch are the two bases: Rect pins a fixed size to one anchor point, Stretch follows the size
 * of its parent. Panel and Label build on Rect, Fill builds on Stretch, and Button puts a Label
 * inside a Panel. Canvas takes no parent, so its caller attaches the result where it belongs.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Content.Scenes;

/// <summary>Small builders for the game's screens: canvases, anchored rectangles, panels, labels and fills.</summary>
public static class UiKit
{
    public static readonly ColorRgba Ink = ColorRgba.White;
    public static readonly ColorRgba Shade = new(0.08f, 0.1f, 0.16f, 0.55f);
    public static readonly ColorRgba Ember = ColorRgba.FromHex("#FF9A2E");
    public static readonly ColorRgba Cream = ColorRgba.FromHex("#FFE7B0");

    public static SceneObject Canvas(string name)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        // Halfway between matching width (0) and height (1), so a screen of another shape than
        // 1280 by 720 scales by both.
        canvas.MatchWidthOrHeight = 0.5f;
        return obj;
    }

    public static UIRect Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UIRect>();
        // Both anchors are the same point, so the rectangle does not grow with its parent and
        // SizeDelta is its full size.
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static UIRect Stretch(string name, Transform parent, float margin = 0f)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UIRect>();
        rect.Stretch();
        // On a stretched rectangle SizeDelta is relative to the parent's size, so the margin
        // counts twice per axis: a margin of 10 gives -20, which is 10 off each side.
        rect.SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return rect;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, ColorRgba color, float radius)
    {
        var image = Rect(name, parent, anchor, pivot, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static TextLabel Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, ColorRgba color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    public static Image Fill(string name, Transform parent, float margin, ColorRgba color, float radius)
    {
        var image = Stretch(name, parent, margin).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A rounded button with a label; <paramref name="bind"/> wires its click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, ColorRgba color)
    {
        // Corner radius and font size follow the height alone: a button 56 high gets a radius of
        // 16.8 and text of 25.2. A wide text has to fit the given width.
        var panel = Panel(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size, color, size.Y * 0.3f);
        Label(name + " label", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, size.Y * 0.45f, Ink);
        // No click handler is added here; the caller adds its own through onClick, as the pause
        // menu does.
        var button = panel.SceneObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        return button;
    }
}
