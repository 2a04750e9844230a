namespace Emberwake.Engine.Rendering;

/// <summary>
/// What the renderer draws this frame: every active and enabled <see cref="MeshRenderer"/> and
/// <see cref="Light"/> of one engine host. Components join in OnEnable and leave in OnDisable; the lists
/// are unordered and walking them allocates nothing.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>The registry of the current engine host.</summary>
    public static RenderRegistry Current => HostLocal<RenderRegistry>.Get();

    public RegistryList<MeshRenderer> Renderers { get; } = new();

    public RegistryList<Light> Lights { get; } = new();

    /// <summary>The light that shades lit materials: <see cref="RenderSettings.Sun"/> when live, else the brightest live directional light.</summary>
    public Light? FindSun(RenderSettings settings)
    {
        var sun = settings.Sun;
        if (sun.IsAlive() && sun!.IsActiveAndEnabled)
        {
            return sun;
        }

        Light? best = null;
        foreach (var light in Lights.Items)
        {
            if (light.Kind == LightKind.Directional && (best is null || light.Intensity > best.Intensity))
            {
                best = light;
            }
        }

        return best;
    }
}
