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

    private readonly List<ExpectedDraw> _expected = [];

    /// <summary>
    /// What a level load says will be drawn (its renderers, shown or waiting, and the debris it can break into), so
    /// a renderer can upload the meshes and make its batches ahead rather than in the frame a burst shows them.
    /// Each load replaces the last (<see cref="BeginExpected"/>); <see cref="ExpectedVersion"/> says when it did.
    /// </summary>
    public IReadOnlyList<ExpectedDraw> Expected => _expected;

    public int ExpectedVersion { get; private set; }

    /// <summary>How many particles the level's systems, playing or waiting, can hold at once, all together.</summary>
    public int ExpectedParticles { get; private set; }

    /// <summary>Forgets what was expected before: a new level's set follows.</summary>
    public void BeginExpected()
    {
        _expected.Clear();
        ExpectedParticles = 0;
        ExpectedVersion++;
    }

    /// <summary>Up to <paramref name="count"/> more particles may be alive at once.</summary>
    public void ExpectParticles(int count) => ExpectedParticles += Math.Max(0, count);

    /// <summary>Up to <paramref name="copies"/> copies of a sub-mesh with a material will be drawn at once.</summary>
    public void Expect(Mesh mesh, int subMesh, Material? material, bool mirrored, int copies) =>
        _expected.Add(new ExpectedDraw(mesh, subMesh, material, mirrored, copies));

    /// <summary>The renderer will draw, as it is placed now (its mirroring), each sub-mesh with its slot's material.</summary>
    public void Expect(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || !mesh.IsAlive)
        {
            return;
        }

        var mirrored = renderer.Transform.LocalToWorldMatrix.GetDeterminant() < 0f;
        var lastSlot = Math.Max(renderer.MaterialCount - 1, 0);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            Expect(mesh, s, renderer.GetSharedMaterial(Math.Min(s, lastSlot)), mirrored, 1);
        }
    }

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
