using System.Numerics;

namespace Emberwake.Engine.UI;

/// <summary>
/// The root of a screen-space user interface: its <see cref="UIRect"/> covers the window, and everything
/// under it is drawn over the 3D view in hierarchy order (parents before children, earlier siblings first),
/// canvases in ascending <see cref="SortOrder"/>.
/// </summary>
/// <remarks>
/// <para>Canvas units scale with the window from <see cref="ReferenceResolution"/>: the scale factor blends
/// the width ratio and the height ratio geometrically by <see cref="MatchWidthOrHeight"/> (0 follows the
/// width, 1 the height, 0.5 both equally), so one layout serves portrait and landscape windows.</para>
/// <para>Only root canvases count: a canvas under another canvas is laid out as a plain rectangle.</para>
/// <para>While any canvas is live it also pumps the <see cref="UIEventDispatcher"/> once per frame, early
/// (execution order −1000), so pointer handlers run before ordinary frame updates.</para>
/// </remarks>
[ExecutionOrder(-1000)]
public sealed class Canvas : Behaviour
{
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match = 0.5f;
    [NonSerialized]
    private UIRegistry? _registry;

    /// <summary>The window size at which one canvas unit is one pixel.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = Vector2.Max(value, Vector2.One);
    }

    /// <summary>0 scales with the width, 1 with the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Higher canvases draw later, on top, and are hit first by the pointer.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ComputeScaleFactor(UIScreen.Size, _referenceResolution, _match);

    /// <summary>The canvas's own rectangle (added when missing).</summary>
    public UIRect Rect => GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    /// <summary>The scale for a window of <paramref name="screen"/> pixels.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Recomputes the canvas rectangle; descendants follow on their next read.</summary>
    public void ForceUpdateLayout() => Rect.ForceUpdateLayout();

    protected internal override void OnCreate()
    {
        _ = Rect;
    }

    protected internal override void OnEnable()
    {
        _registry = UIRegistry.Current;
        _registry.AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.RemoveCanvas(this);
        _registry = null;
    }

    protected internal override void OnUpdate()
    {
        UIEventDispatcher.Current.UpdateOncePerFrame();
    }
}
