/*
 * Builds canvases, rectangles and images for layout tests, each on a new SceneObject. Rect and
 * Image take any Component as parent and attach through its Transform, so a Canvas or a UIRect
 * will do; Image delegates its layout to Rect.
 */
using System.Numerics;
using Emberwake.Engine.UI;

namespace Emberwake.Engine.Tests.UI;

/// <summary>Small builders for UI hierarchies in tests.</summary>
internal static class UIBuild
{
    public static Canvas Canvas(string name, Vector2 reference, float match = 0.5f, int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = reference;
        canvas.MatchWidthOrHeight = match;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta: anchors 0 to 1 across a 720-unit parent with a delta
    /// of -40 give a width of 680.
    /// </summary>
    public static UIRect Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rect = new SceneObject(name, parent.Transform).AddComponent<UIRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>A centred-pivot image at <paramref name="position"/> from the parent's centre.</summary>
    public static Image Image(string name, Component parent, Vector2 position, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        return Rect(name, parent, half, half, half, position, size).SceneObject.AddComponent<Image>();
    }
}
