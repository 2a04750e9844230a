using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Emberwake.Engine.Rendering.Material;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Draws the engine's 3D world: the sky from <see cref="RenderSettings"/>, every live
/// <see cref="MeshRenderer"/> batched by mesh and material (one instanced call each), blob shadows,
/// then transparent and additive surfaces and sprites.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int SweepInterval = 300;

    /// <summary>Blobs float this far above the ground so thin ground cover (a track, a rug) does not hide them.</summary>
    private const float ShadowLift = 0.16f;

    // Past this a level's sprite lists grow when they must rather than holding room no frame is likely to use.
    private const int MaxReservedSprites = 16384;

    private static readonly int Color2Id = EngineMaterial.PropertyToId(MaterialProperties.Color2);
    private static readonly int PushId = EngineMaterial.PropertyToId(MaterialProperties.Push);
    private static readonly int TintId = EngineMaterial.PropertyToId(MaterialProperties.Tint);
    private static readonly int ExposureId = EngineMaterial.PropertyToId(MaterialProperties.Exposure);
    private static readonly int ZenithId = EngineMaterial.PropertyToId(MaterialProperties.ZenithColor);
    private static readonly int HorizonId = EngineMaterial.PropertyToId(MaterialProperties.HorizonColor);
    private static readonly int IntensityId = EngineMaterial.PropertyToId(MaterialProperties.Intensity);

    private readonly ForwardRenderer _gpu = new();
    private readonly MeshCache _meshes = new();
    private readonly BatchTable _batches = new();
    private readonly FrameLighting _lighting = new();
    private readonly Frustum _frustum = new();

    // The view to the camera's far plane: past the fog's end a section of ground still covers the sky.
    private readonly Frustum _wholeView = new();
    private Matrix4x4 _viewProjection;
    private readonly ParticleSprites _particles = new();
    private readonly SpriteBuffer _shadows = new();
    private readonly SpriteBuffer _additive = new();
    private readonly SpriteBuffer _alpha = new();
    private readonly EngineMaterial _fallback = new("Default", ShaderKind.Lit);
    private int _frame;
    private int _expectedVersion;

    public DrawStats Stats => _gpu.Stats;

    public int MeshesCached => _meshes.Count;

    public int ParticlesDrawn => _particles.ParticlesDrawn;

    /// <summary>The last frame's blob shadows, alpha sprites and additive sprites.</summary>
    public SpriteBuffer Shadows => _shadows;

    public SpriteBuffer AlphaSprites => _alpha;

    public SpriteBuffer AdditiveSprites => _additive;

    /// <summary>Height of the ground that blob shadows fall on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Compiles the shaders the first frames did not need yet (see <see cref="ForwardRenderer.PrepareAll"/>).</summary>
    public void PrepareAll() => _gpu.PrepareAll();

    public void Render(in RenderCamera camera, int width, int height)
    {
        _frame++;
        _meshes.Frame = _frame;
        _gpu.Stats.Reset();
        var settings = RenderSettings.Current;
        var registry = RenderRegistry.Current;
        // Not in the program's first frame, which shows the menu as soon as it can; the level's first burst is far off.
        if (registry.ExpectedVersion != _expectedVersion && _frame > 1)
        {
            PrepareExpected(registry);
        }

        GatherLighting(settings, registry, camera.Position);
        var fog = _lighting.FogColor;
        Raylib.ClearBackground(MeshCache.ToColor(new ColorRgba(fog.X, fog.Y, fog.Z, 1f)));

        var aspect = height > 0 ? width / (float)height : 1f;
        _gpu.Begin3D(camera.Position, camera.Rotation, camera.FieldOfView, camera.Near, camera.Far, aspect);
        _gpu.SetLighting(_lighting);
        // Everything past the end of the fog is the fog colour: the view ends there.
        var far = settings.FogEnabled ? MathF.Min(camera.Far, MathF.Max(settings.FogEndDistance * 1.05f, camera.Near * 2f)) : camera.Far;
        var view = ViewMatrices.View(camera.Position, camera.Rotation);
        _frustum.Set(view * ViewMatrices.Perspective(camera.FieldOfView, aspect, camera.Near, far));
        _viewProjection = view * ViewMatrices.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);
        _wholeView.Set(_viewProjection);
        CollectBatches(registry, settings);
        DrawBatches(SurfaceBlend.Opaque);
        var sky = settings.SkyMaterial;
        if (sky.IsAlive())
        {
            _gpu.DrawSky(ReadSky(sky!));
        }

        _gpu.DrawSprites(_shadows.Items, _shadows.Count, SurfaceBlend.Alpha, 1.6f);
        DrawBatches(SurfaceBlend.Alpha);
        DrawBatches(SurfaceBlend.Additive);

        _additive.Clear();
        _alpha.Clear();
        _particles.WriteSprites(_additive, _alpha, camera.Rotation);
        var sources = SpriteSources.All;
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].WriteSprites(_additive, _alpha, camera.Rotation);
        }

        _gpu.DrawSprites(_alpha.Items, _alpha.Count, SurfaceBlend.Alpha, 1.2f);
        _gpu.DrawSprites(_additive.Items, _additive.Count, SurfaceBlend.Additive, 1f);
        _gpu.End3D();

        if (_frame % SweepInterval == 0)
        {
            _meshes.Sweep(_frame - SweepInterval);
            _batches.DropUnused(_frame - SweepInterval);
        }
    }

    private void GatherLighting(RenderSettings settings, RenderRegistry registry, Vector3 cameraPosition)
    {
        var l = _lighting;
        l.CameraPosition = cameraPosition;
        l.Ambient = Rgb(settings.AmbientColor);
        l.FogEnabled = settings.FogEnabled;
        l.FogColor = Rgb(settings.FogColor);
        // The fog meets the sky at the horizon, so it takes the sky's tint and exposure (a form's sky look) too.
        var sky = settings.SkyMaterial;
        if (sky is not null && sky.HasProperty(TintId))
        {
            var exposure = sky.HasProperty(ExposureId) ? sky.GetFloat(ExposureId) : 1f;
            l.FogColor = Vector3.Clamp(l.FogColor * Rgb(sky.GetColor(TintId)) * exposure, Vector3.Zero, Vector3.One);
        }
        l.FogStart = settings.FogStartDistance;
        l.FogEnd = settings.FogEndDistance;
        var sun = registry.FindSun(settings);
        if (sun is not null)
        {
            l.SunDirection = Vector3.Normalize(sun.Transform.Forward);
            l.SunColor = Rgb(sun.Color) * sun.Intensity;
        }
        else
        {
            l.SunColor = Vector3.Zero;
        }

        // The few nearest point lights light the scene; fires far away would not show anyway.
        l.PointLightCount = 0;
        Span<float> distances = stackalloc float[FrameLighting.MaxPointLights];
        Span<int> chosen = stackalloc int[FrameLighting.MaxPointLights];
        var count = 0;
        var lights = registry.Lights.Items;
        for (var i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light.Kind != LightKind.Point || light.Intensity <= 0f)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(light.Transform.Position, cameraPosition);
            var slot = count < chosen.Length ? count++ : -1;
            if (slot < 0)
            {
                var worst = 0;
                for (var k = 1; k < count; k++)
                {
                    if (distances[k] > distances[worst])
                    {
                        worst = k;
                    }
                }

                if (distances[worst] <= d)
                {
                    continue;
                }

                slot = worst;
            }

            distances[slot] = d;
            chosen[slot] = i;
        }

        for (var k = 0; k < count; k++)
        {
            var light = lights[chosen[k]];
            l.AddPointLight(light.Transform.Position, light.Range, Rgb(light.Color) * light.Intensity);
        }
    }

    /// <summary>
    /// Uploads what the level expects to draw and makes its batches, in the frame the level loads: a burst's debris
    /// and the pieces it uncovers, met first mid-game, made their meshes and batches then.
    /// </summary>
    private void PrepareExpected(RenderRegistry registry)
    {
        _expectedVersion = registry.ExpectedVersion;
        _batches.BeginExpected();
        _meshes.BeginExpected();
        // A particle is drawn as light or as smoke, so either list may take all of them.
        var particles = Math.Min(registry.ExpectedParticles, MaxReservedSprites);
        _additive.Reserve(particles);
        _alpha.Reserve(particles);
        var expected = registry.Expected;
        for (var i = 0; i < expected.Count; i++)
        {
            var draw = expected[i];
            if (!draw.Mesh.IsAlive)
            {
                continue;
            }

            var subMeshes = _meshes.Expect(draw.Mesh);
            if (draw.SubMesh < subMeshes.Length)
            {
                var material = draw.Material.IsAlive() ? draw.Material! : _fallback;
                _batches.Prepare(subMeshes[draw.SubMesh], material, draw.Mirrored, draw.Copies);
            }
        }
    }

    /// <summary>Renderers skipped this frame because the camera could not see them.</summary>
    public int Culled { get; private set; }

    private void CollectBatches(RenderRegistry registry, RenderSettings settings)
    {
        Culled = 0;
        _batches.ClearInstances();
        _shadows.Clear();
        var renderers = registry.Renderers.Items;
        for (var i = 0; i < renderers.Length; i++)
        {
            if (!Collect(renderers[i], settings.ShadowStrength))
            {
                Culled++;
            }
        }
    }

    /// <summary>Adds one renderer's sub-meshes to their batches; false when the camera cannot see it.</summary>
    private bool Collect(MeshRenderer renderer, float shadowStrength)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || !mesh.IsAlive)
        {
            return true;
        }

        var bounds = renderer.Bounds;
        if (!_frustum.Intersects(bounds.Center, bounds.Extents))
        {
            return false;
        }

        var subMeshes = _meshes.Get(mesh);
        if (subMeshes.Length == 0)
        {
            return true;
        }

        var world = renderer.Transform.LocalToWorldMatrix;
        // A mirroring placement turns its triangles' winding round; such copies batch apart and cull the other side.
        var mirrored = world.GetDeterminant() < 0f;
        var lastSlot = Math.Max(renderer.MaterialCount - 1, 0);
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var material = renderer.GetSharedMaterial(Math.Min(s, lastSlot));
            material = material.IsAlive() ? material! : _fallback;
            _batches.Get(subMeshes[s], material, mirrored, _frame).Add(world, LightsReaching(material, bounds));
        }

        if (renderer.CastShadow)
        {
            AddShadow(bounds, shadowStrength);
        }

        return true;
    }

    /// <summary>
    /// The point lights that reach a copy: none for unlit surfaces, else those whose range meets its bounds,
    /// grown by the shape-shift's push (a share of the mesh's size, so at most that share of the bounds' diagonal).
    /// </summary>
    private int LightsReaching(EngineMaterial material, Bounds bounds)
    {
        if (_lighting.PointLightCount == 0 || material.Shader is ShaderKind.Unlit or ShaderKind.Additive or ShaderKind.Sky)
        {
            return 0;
        }

        var push = new Vector3(MathF.Abs(material.GetFloat(PushId)) * ForwardRenderer.PushScale * bounds.Size.Length());
        return _gpu.LightsReaching(bounds.Min - push, bounds.Max + push);
    }

    private void AddShadow(Bounds bounds, float strength)
    {
        var center = bounds.Center;
        var height = MathF.Max(bounds.Min.Y - GroundHeight, 0f);
        // Higher things cast fainter, slightly larger blobs, as a soft sun shadow would; a blob is wider
        // than its caster so that it shows round the foot of things standing on the ground.
        var fade = Math.Clamp(1f - (height / 14f), 0.25f, 1f);
        var size = bounds.Size;
        var spread = 1.45f + (0.04f * height);
        var width = MathF.Max(size.X, 0.3f) * spread;
        var depth = MathF.Max(size.Z, 0.3f) * spread;
        _shadows.Ground(new Vector3(center.X, GroundHeight + ShadowLift, center.Z), width, depth, 0f, new Vector4(0.05f, 0.06f, 0.1f, strength * fade));
    }

    private void DrawBatches(SurfaceBlend blend)
    {
        // Opaque large meshes (the ground and the land under it) go last: what stands on them is drawn already,
        // so their pixels behind it fail the depth test before they are shaded.
        DrawBatches(blend, large: false);
        DrawBatches(blend, large: true);
    }

    private void DrawBatches(SurfaceBlend blend, bool large)
    {
        var batches = _batches.All;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0)
            {
                continue;
            }

            var look = ReadLook(batch.Material);
            if (look.Blend != blend)
            {
                continue;
            }

            var sectioned = batch.Count == 1 && batch.Mesh.Sections.Length > 0 && look.Push == 0f;
            if (sectioned != large)
            {
                continue;
            }

            if (sectioned)
            {
                DrawSections(batch, look);
            }
            else
            {
                _gpu.DrawInstanced(batch.Mesh, look, batch.Transforms, batch.Count, batch.Mirrored, batch.Lights, pixelFog: HasLargeFaces(batch));
            }
        }
    }

    /// <summary>
    /// A large mesh placed once (a level's ground strip, the land under it) is drawn from the first to the last
    /// section the camera sees without the point-light stage, and where a light reaches it, drawn again with it,
    /// cut by a scissor to the screen box of the lit ground (each light's reach clipped to the sections it meets):
    /// a fire near the ground no longer makes every ground pixel on the screen run the light loop. Both draws
    /// land at the same depth (the shader's position is invariant): the lit box is drawn first and the whole run
    /// after it with a strict depth test, which skips the box (or, without one, the run first and the box over
    /// it). Two draws at most.
    /// </summary>
    private void DrawSections(InstanceBatch batch, in SurfaceLook look)
    {
        var sections = batch.Mesh.Sections;
        var world = batch.Transforms[0];
        int firstSeen = -1, lastSeen = -1, firstLit = -1, lastLit = -1, lights = 0;
        var litMin = new Vector3(float.MaxValue);
        var litMax = new Vector3(float.MinValue);
        for (var i = 0; i < sections.Length; i++)
        {
            var (center, extents) = WorldBox(sections[i], world);
            if (!_wholeView.Intersects(center, extents))
            {
                continue;
            }

            firstSeen = firstSeen < 0 ? i : firstSeen;
            lastSeen = i;
            var reaching = batch.Lights == 0 ? 0 : _gpu.LightsReaching(center - extents, center + extents);
            if (reaching == 0)
            {
                continue;
            }

            firstLit = firstLit < 0 ? i : firstLit;
            lastLit = i;
            lights |= reaching;
            for (var l = 0; l < _lighting.PointLightCount; l++)
            {
                if ((reaching & (1 << l)) != 0)
                {
                    var light = _lighting.PointPositionRange[l];
                    var at = new Vector3(light.X, light.Y, light.Z);
                    var reach = Reach(at, light.W, center - extents, center + extents);
                    litMin = Vector3.Min(litMin, Vector3.Max(at - reach, center - extents));
                    litMax = Vector3.Max(litMax, Vector3.Min(at + reach, center + extents));
                }
            }
        }

        if (firstSeen < 0)
        {
            return;
        }

        if (firstLit < 0)
        {
            DrawRun(batch, look, sections, firstSeen, lastSeen, 0);
            return;
        }

        // The scissor is in the bound framebuffer's pixels: the target's, or the window's, which a high-density
        // display makes larger than its size in screen units.
        if (!ScreenBox.TryBound(_viewProjection, litMin, litMax, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight(), out var x, out var y, out var w, out var h))
        {
            DrawRun(batch, look, sections, firstSeen, lastSeen, 0);
            DrawRun(batch, look, sections, firstLit, lastLit, lights);
            return;
        }

        if (w <= 0 || h <= 0)
        {
            DrawRun(batch, look, sections, firstSeen, lastSeen, 0);
            return;
        }

        // With a strict depth test at hand the lit box goes first: the whole run drawn after it meets its own
        // depth there and is dropped before shading, so the box's pixels are shaded once, not twice.
        var litFirst = GlDepthTest.Available;
        if (!litFirst)
        {
            DrawRun(batch, look, sections, firstSeen, lastSeen, 0);
        }

        _gpu.BeginScissor(x, y, w, h);
        DrawRun(batch, look, sections, firstLit, lastLit, lights);
        _gpu.EndScissor();
        if (litFirst)
        {
            GlDepthTest.Strict();
            DrawRun(batch, look, sections, firstSeen, lastSeen, 0);
            GlDepthTest.Default();
        }
    }

    private void DrawRun(InstanceBatch batch, in SurfaceLook look, MeshSection[] sections, int first, int last, int lights)
    {
        if (last < first)
        {
            return;
        }

        var start = sections[first].FirstVertex;
        var end = sections[last].FirstVertex + sections[last].VertexCount;
        _gpu.DrawInstanced(batch.Mesh, look, batch.Transforms, 1, batch.Mirrored, lights, start, end - start, HasLargeFaces(batch));
    }

    /// <summary>Whether any copy's faces are long enough in the world to need their fog per pixel.</summary>
    private static bool HasLargeFaces(InstanceBatch batch)
    {
        var edge = batch.Mesh.LargestEdge;
        if (edge <= 0f)
        {
            return false;
        }

        // Compared squared: a copy's largest scale is the longest of its matrix's first three rows.
        var limit = ForwardRenderer.PixelFogEdge * ForwardRenderer.PixelFogEdge / (edge * edge);
        var transforms = batch.Transforms;
        for (var i = 0; i < batch.Count; i++)
        {
            ref readonly var m = ref transforms[i];
            var scale = MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
            if (scale > limit)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// How far along each axis a light's sphere reaches within a box: a point of both lies across the other two
    /// axes at least as far from the light as the box does, which leaves less of the range along the third.
    /// </summary>
    private static Vector3 Reach(Vector3 light, float range, Vector3 min, Vector3 max)
    {
        var gap = Vector3.Clamp(light, min, max) - light;
        var g = gap * gap;
        var r = range * range;
        return new Vector3(
            MathF.Sqrt(MathF.Max(r - g.Y - g.Z, 0f)),
            MathF.Sqrt(MathF.Max(r - g.X - g.Z, 0f)),
            MathF.Sqrt(MathF.Max(r - g.X - g.Y, 0f)));
    }

    /// <summary>A section's local box placed by a row-vector world matrix, as centre and half-size.</summary>
    private static (Vector3 Center, Vector3 Extents) WorldBox(in MeshSection section, in Matrix4x4 m)
    {
        var center = Vector3.Transform((section.Min + section.Max) * 0.5f, m);
        var e = (section.Max - section.Min) * 0.5f;
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return (center, extents);
    }

    /// <summary>
    /// How far a shape-shift's flash colour ("Color2") is taken: 1 in full, less with the reduced-flashing
    /// setting, which keeps the swell but softens the white.
    /// </summary>
    public static float FlashStrength { get; set; } = 1f;

    private static SurfaceLook ReadLook(EngineMaterial m)
    {
        var kind = m.Shader;
        var baseColor = m.Color.ToVector4();
        var look = new SurfaceLook
        {
            BaseColor = baseColor,
            Color2 = m.HasProperty(Color2Id) ? Vector4.Lerp(baseColor, m.GetColor(Color2Id).ToVector4(), FlashStrength) : Vector4.One,
            Push = m.GetFloat(PushId),
            Unlit = kind is ShaderKind.Unlit or ShaderKind.Additive or ShaderKind.Sky,
            Intensity = m.HasProperty(IntensityId) ? m.GetFloat(IntensityId) : 1f,
            DoubleSided = m.DoubleSided,
            Blend = kind switch
            {
                ShaderKind.Transparent => SurfaceBlend.Alpha,
                ShaderKind.Additive => SurfaceBlend.Additive,
                _ => SurfaceBlend.Opaque,
            },
        };
        return look;
    }

    private static SkyLook ReadSky(EngineMaterial sky) => new()
    {
        Zenith = Rgb(sky.GetColor(ZenithId)),
        Horizon = Rgb(sky.GetColor(HorizonId)),
        Tint = Rgb(sky.GetColor(TintId)),
        Exposure = sky.HasProperty(ExposureId) ? sky.GetFloat(ExposureId) : 1f,
    };

    private static Vector3 Rgb(ColorRgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _meshes.Dispose();
        _gpu.Dispose();
    }
}
