namespace Emberwake.Engine.Rendering;

/// <summary>
/// The scene-wide look: sky, fog and ambient light. One per engine host (<see cref="Current"/>); level
/// loading installs a level theme's sky material and fog colour here.
/// </summary>
public sealed class RenderSettings
{
    private static readonly ColorRgba DefaultFog = new(0.81f, 0.91f, 1f, 1f);
    private static readonly ColorRgba DefaultAmbient = new(0.42f, 0.45f, 0.52f, 1f);

    /// <summary>The settings of the current engine host.</summary>
    public static RenderSettings Current => HostLocal<RenderSettings>.Get();

    /// <summary>Drawn behind everything (a <see cref="ShaderKind.Sky"/> material); none clears to the fog colour.</summary>
    public Material? SkyMaterial { get; set; }

    public bool FogEnabled { get; set; } = true;

    public ColorRgba FogColor { get; set; } = DefaultFog;

    /// <summary>Distance from the camera where fog begins (world units).</summary>
    public float FogStartDistance { get; set; } = 60f;

    /// <summary>Distance where fog hides everything (world units).</summary>
    public float FogEndDistance { get; set; } = 220f;

    /// <summary>Light that reaches every surface from all sides, added to the lights.</summary>
    public ColorRgba AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>
    /// The directional light that shades lit materials; none uses the brightest enabled directional light
    /// in the <see cref="RenderRegistry"/>.
    /// </summary>
    public Light? Sun { get; set; }

    /// <summary>Darkness of blob shadows, 0 (none) to 1 (black).</summary>
    public float ShadowStrength { get; set; } = 0.45f;
}
