using System.Numerics;

namespace Emberwake.Engine.UI;

/// <summary>
/// A rectangle of the user interface, placed inside its parent rectangle (the nearest ancestor with a
/// <see cref="UIRect"/>) by anchors, pivot, anchored position and size delta.
/// </summary>
/// <remarks>
/// <para>Units are canvas units: screen pixels divided by the canvas's <see cref="Canvas.ScaleFactor"/>.
/// Screen space is pixels with the origin bottom-left and y up.</para>
/// <para>Anchors are fractions of the parent rectangle (0,0 bottom-left to 1,1 top-right). The size is the
/// parent's size times (<see cref="AnchorMax"/> − <see cref="AnchorMin"/>) plus <see cref="SizeDelta"/>, so
/// with equal anchors the size delta is the size. The pivot (fractions of this rectangle) sits at the anchor
/// reference point plus <see cref="AnchoredPosition"/>, and is the centre of <see cref="Rotation"/> and
/// <see cref="Scale"/>. Local space, used by <see cref="LocalRect"/>, <see cref="LocalToScreenMatrix"/> and
/// children, has its origin at the pivot; <see cref="ScreenPointToLocalPoint"/> instead answers relative to
/// the rectangle's centre (the two agree for the usual centred pivot).</para>
/// <para>The rectangle of a root <see cref="Canvas"/> always covers the whole screen. A rectangle with no
/// parent rectangle and no canvas is laid out in the screen itself at scale 1.</para>
/// <para>Layout is computed on demand and cached: reading any computed value first brings this rectangle
/// and its ancestors up to date with their settings, the screen size and re-parenting, so it never reads
/// stale. <see cref="ForceUpdateLayout"/> recomputes unconditionally. The scene object's
/// <see cref="Transform"/> supplies only the hierarchy; its position, rotation and scale are not used.</para>
/// </remarks>
public sealed class UIRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _scale = Vector2.One;
    private float _rotation;

    // The layout cache belongs to this instance; a clone computes its own.
    [NonSerialized]
    private bool _dirty = true;
    [NonSerialized]
    private int _stamp;
    [NonSerialized]
    private UIRect? _parentSeen;
    [NonSerialized]
    private int _parentStampSeen;
    [NonSerialized]
    private Vector2 _screenSeen;
    [NonSerialized]
    private float _scaleSeen;
    [NonSerialized]
    private Vector2 _size;
    [NonSerialized]
    private Vector2 _localPosition;
    [NonSerialized]
    private Matrix3x2 _localToScreen = Matrix3x2.Identity;
    [NonSerialized]
    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    [NonSerialized]
    private bool _invertible = true;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Scale about the pivot (1,1 by default); children scale with it.</summary>
    public Vector2 Scale
    {
        get => _scale;
        set => Set(ref _scale, value);
    }

    /// <summary>Degrees anticlockwise about the pivot (the screen normal); children turn with it.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            if (_rotation != value)
            {
                _rotation = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors stretched over the whole parent with no margin.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The computed size in canvas units.</summary>
    public Vector2 Size => Layout()._size;

    /// <summary>This rectangle in its own local space (origin at the pivot).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Layout()._size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The pivot's position in the parent's local space (relative to the parent's pivot). Setting it moves
    /// <see cref="AnchoredPosition"/> by the same amount.
    /// </summary>
    public Vector2 LocalPosition
    {
        get => Layout()._localPosition;
        set => AnchoredPosition += value - Layout()._localPosition;
    }

    /// <summary>Maps this rectangle's local space to screen pixels (row vectors: <c>Vector2.Transform(p, m)</c>).</summary>
    public Matrix3x2 LocalToScreenMatrix => Layout()._localToScreen;

    /// <summary>Maps screen pixels to local space; the identity's inverse is meaningless when a scale is zero.</summary>
    public Matrix3x2 ScreenToLocalMatrix => Layout()._screenToLocal;

    /// <summary>Pixels per canvas unit along the local x and y axes (canvas scale times every scale above).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            var m = Layout()._localToScreen;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>Total anticlockwise rotation on screen, degrees.</summary>
    public float ScreenRotation
    {
        get
        {
            var m = Layout()._localToScreen;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>The centre of the rectangle on screen, pixels.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(LocalRect.Center, Layout()._localToScreen);

    /// <summary>The screen-aligned box around the rectangle, pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            Vector2 min = corners[0], max = corners[0];
            for (int i = 1; i < 4; i++)
            {
                min = Vector2.Min(min, corners[i]);
                max = Vector2.Max(max, corners[i]);
            }

            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The nearest ancestor's rectangle, or none for a root.</summary>
    public UIRect? ParentRect
    {
        get
        {
            var t = Transform.Parent;
            while (t is not null)
            {
                var rect = t.SceneObject.GetComponent<UIRect>();
                if (rect is not null)
                {
                    return rect;
                }

                t = t.Parent;
            }

            return null;
        }
    }

    /// <summary>The root canvas this rectangle belongs to, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                found = t.SceneObject.GetComponent<Canvas>() ?? found;
            }

            return found;
        }
    }

    /// <summary>Corners on screen in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = _localToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>True when the screen point lies inside the (possibly rotated) rectangle or on its edge.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var rect = LocalRect;
        if (!_invertible)
        {
            return false;
        }

        var local = Vector2.Transform(screenPoint, _screenToLocal);
        const float Slack = 1e-3f;
        return local.X >= rect.X - Slack && local.X <= rect.X + rect.Width + Slack
            && local.Y >= rect.Y - Slack && local.Y <= rect.Y + rect.Height + Slack;
    }

    /// <summary>
    /// Converts a screen point (pixels) into <paramref name="rect"/>'s local units with the origin at the
    /// rectangle's centre. False, with (0,0), when the rectangle is missing or squashed to nothing.
    /// The point need not lie inside the rectangle.
    /// </summary>
    public static bool ScreenPointToLocalPoint(UIRect? rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!rect.IsAlive())
        {
            localPoint = Vector2.Zero;
            return false;
        }

        var r = rect!.LocalRect;
        if (!rect._invertible)
        {
            localPoint = Vector2.Zero;
            return false;
        }

        localPoint = Vector2.Transform(screenPoint, rect._screenToLocal) - r.Center;
        return true;
    }

    /// <summary>Recomputes this rectangle's layout now, whatever the cache says.</summary>
    public void ForceUpdateLayout()
    {
        _dirty = true;
        Layout();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _dirty = true;
        }
    }

    private UIRect Layout()
    {
        var parent = ParentRect;
        bool canvasRoot = false;
        float canvasScale = 1f;
        if (parent is not null)
        {
            parent.Layout();
        }
        else
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            canvasRoot = canvas is not null;
            canvasScale = canvasRoot ? canvas!.ScaleFactor : 1f;
        }

        var screen = UIScreen.Size;
        bool stale = _dirty || !ReferenceEquals(parent, _parentSeen)
            || (parent is not null ? parent._stamp != _parentStampSeen : screen != _screenSeen || canvasScale != _scaleSeen);
        if (!stale)
        {
            return this;
        }

        if (canvasRoot)
        {
            _size = screen / canvasScale;
            _localPosition = Vector2.Zero;
            _localToScreen = Matrix3x2.CreateScale(canvasScale) * Matrix3x2.CreateTranslation(_pivot * screen);
        }
        else
        {
            // Without a parent rectangle the screen itself is the parent, at one pixel per unit.
            var parentMin = parent is null ? Vector2.Zero : parent.LocalRect.Min;
            var parentSize = parent is null ? screen : parent._size;
            var parentToScreen = parent is null ? Matrix3x2.Identity : parent._localToScreen;
            _size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            var anchorReference = parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            _localPosition = anchorReference + _anchoredPosition;
            var local = Matrix3x2.CreateScale(_scale)
                * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(_localPosition);
            _localToScreen = local * parentToScreen;
        }

        _invertible = Matrix3x2.Invert(_localToScreen, out _screenToLocal);
        _dirty = false;
        _parentSeen = parent;
        _parentStampSeen = parent?._stamp ?? 0;
        _screenSeen = screen;
        _scaleSeen = canvasScale;
        _stamp++;
        return this;
    }
}
