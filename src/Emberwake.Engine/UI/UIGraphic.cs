using System.Numerics;

namespace Emberwake.Engine.UI;

/// <summary>
/// Something the UI draws in its <see cref="UIRect"/> (added when missing): the base of <see cref="Image"/>
/// and <see cref="TextLabel"/>. Drawn only while enabled, active and under a live root <see cref="Canvas"/>.
/// </summary>
public abstract class UIGraphic : Behaviour
{
    [NonSerialized]
    private UIRect? _rect;

    /// <summary>Alpha and raycast blocking of the enclosing <see cref="UIGroup"/>s, as of the last draw-list rebuild.</summary>
    [NonSerialized]
    internal float _groupAlpha = 1f;
    [NonSerialized]
    internal bool _groupBlocksRaycasts = true;

    /// <summary>The authored colour.</summary>
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>
    /// A multiplier over <see cref="Color"/> for transient looks (a pressed button), so that they never
    /// overwrite the authored colour. White by default.
    /// </summary>
    public ColorRgba Tint { get; set; } = ColorRgba.White;

    /// <summary>Whether the pointer can hit this graphic; hits go to the topmost raycast target.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="Tint"/>, its alpha times the enclosing groups' alpha.</summary>
    public ColorRgba DrawColor
    {
        get
        {
            ColorRgba c = Color, t = Tint;
            return new ColorRgba(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * _groupAlpha);
        }
    }

    /// <summary>True when the pointer can hit this graphic now: a raycast target not inside a group that lets the pointer through.</summary>
    public bool IsRaycastable => RaycastTarget && _groupBlocksRaycasts;

    public UIRect Rect
    {
        get
        {
            if (!_rect.IsAlive())
            {
                _rect = GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
            }

            return _rect!;
        }
    }

    /// <summary>True when the pointer at <paramref name="screenPoint"/> hits this graphic (its whole rectangle).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => Rect.ContainsScreenPoint(screenPoint);

    protected internal override void OnCreate()
    {
        _ = Rect;
    }
}
