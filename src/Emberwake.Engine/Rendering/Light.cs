namespace Emberwake.Engine.Rendering;

/// <summary>
/// A light for lit materials: one directional sun (see <see cref="RenderSettings.Sun"/>) and a few point
/// lights (fires). Joins the <see cref="RenderRegistry"/> while active and enabled.
/// </summary>
public sealed class Light : Behaviour, IRegistryMember
{
    private float _intensity = 1f;
    private float _range = 10f;
    [NonSerialized]
    private RenderRegistry? _registry;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Brightness multiplier (never negative).</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsNaN(value) ? 0f : MathF.Max(value, 0f);
    }

    /// <summary>Reach of a point light in world units (at least 0.01).</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsNaN(value) ? 0.01f : MathF.Max(value, 0.01f);
    }

    [field: NonSerialized]
    int IRegistryMember.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Lights.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.Lights.Remove(this);
        _registry = null;
    }
}
