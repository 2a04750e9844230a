using System.Numerics;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// The GPU side of a frame: camera matrices into rlgl, the sky dome, instanced lit batches and
/// instanced sprites. Knows raylib, not the engine; <see cref="SceneRenderer"/> feeds it.
/// </summary>
public sealed unsafe class ForwardRenderer : IDisposable
{
    /// <summary>Share of a mesh's size that a full shape-shift (Push 1) inflates it by.</summary>
    public const float PushScale = 0.15f;

    // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK.
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Indexed by PushVariant | (point lights * PointLightsStep): the light loop's length is compiled in, so a
    // software rasteriser runs it unrolled rather than as a loop per pixel. After those, the two unlit-by-fires
    // variants that fog per pixel, for meshes with large faces (the light variants fog per pixel anyway).
    private const int PushVariant = 1;
    private const int PointLightsStep = 2;
    private const int PixelFogVariant = PointLightsStep * (FrameLighting.MaxPointLights + 1);
    private const int VariantCount = PixelFogVariant + 2;

    /// <summary>
    /// Faces with a side longer than this (in the world's metres) take their fog per pixel: fog interpolated from
    /// far-apart corners would miss how the distance to the camera bends across the face.
    /// </summary>
    public const float PixelFogEdge = 4f;

    // Compiled on first use (or by PrepareAll): the program's first frame, the menu's sky, needs none of them.
    private readonly GpuShader?[] _lit = new GpuShader?[VariantCount];
    private readonly LitLocations?[] _litLoc = new LitLocations?[VariantCount];
    private readonly GpuShader _sky;
    private GpuShader? _sprite;
    private readonly GpuMesh _dome;
    private readonly GpuMesh _quad;
    private readonly SkyLocations _skyLoc;
    private int _spriteHardness;
    private FrameLighting? _lighting;
    private readonly Vector4[] _framePoints = new Vector4[FrameLighting.MaxPointLights];
    private readonly Vector4[] _frameColors = new Vector4[FrameLighting.MaxPointLights];
    private readonly Vector4[] _batchPoints = new Vector4[FrameLighting.MaxPointLights];
    private readonly Vector4[] _batchColors = new Vector4[FrameLighting.MaxPointLights];
    private int _framePointCount;
    private readonly int[] _uploadedLights = new int[VariantCount];
    private bool _in3D;
    private Vector4 _fog;

    public ForwardRenderer()
    {
        _sky = GpuShader.Load("sky.vert", "sky.frag", instanced: false);
        _dome = GpuMesh.Dome();
        _quad = GpuMesh.Quad();
        _skyLoc = new SkyLocations(_sky);
    }

    /// <summary>Compiles the shaders not compiled yet, so that play does not wait for one the first time it needs it.</summary>
    public void PrepareAll()
    {
        for (var v = 0; v < _lit.Length; v++)
        {
            Lit(v, out _);
        }

        Sprite();
    }

    private GpuShader Lit(int variant, out LitLocations loc)
    {
        if (_lit[variant] is not { } shader)
        {
            var lights = variant >= PixelFogVariant ? -1 : variant / PointLightsStep;
            string[] defines = (lights, (variant & PushVariant) != 0) switch
            {
                (-1, false) => ["FOG_PER_PIXEL"],
                (-1, true) => ["FOG_PER_PIXEL", "PUSH"],
                (0, false) => [],
                (0, true) => ["PUSH"],
                (_, false) => ["POINT_LIGHTS " + lights],
                (_, true) => ["POINT_LIGHTS " + lights, "PUSH"],
            };
            shader = GpuShader.Load("lit.vert", "lit.frag", instanced: true, defines);
            _lit[variant] = shader;
            _litLoc[variant] = new LitLocations(shader);
            _uploadedLights[variant] = -1;
            if (_lighting is not null)
            {
                SetShared(shader, _litLoc[variant]!, _lighting);
            }
        }

        loc = _litLoc[variant]!;
        return shader;
    }

    private GpuShader Sprite()
    {
        if (_sprite is null)
        {
            _sprite = GpuShader.Load("sprite.vert", "sprite.frag", instanced: true);
            _spriteHardness = _sprite.Location("hardness");
        }

        return _sprite;
    }

    public DrawStats Stats { get; } = new();

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    private Matrix4x4 _viewProjection;

    /// <summary>Starts the 3D pass: the camera's matrices go into rlgl so raylib's own 3D drawing agrees.</summary>
    public void Begin3D(Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfViewDegrees, float near, float far, float aspect)
    {
        View = ViewMatrices.View(cameraPosition, cameraRotation);
        Projection = ViewMatrices.Perspective(fieldOfViewDegrees, aspect, near, far);
        _viewProjection = View * Projection;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = Projection;
        // A System.Numerics row-vector matrix is, byte for byte, rlgl's column-major column-vector matrix.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = View;
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _in3D = true;
    }

    public void End3D()
    {
        if (!_in3D)
        {
            return;
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndMode3D();
        _in3D = false;
    }

    /// <summary>Sets what every lit batch of this frame shares.</summary>
    public void SetLighting(FrameLighting l)
    {
        _fog = new Vector4(l.FogColor, l.FogEnabled ? 1f : 0f);
        _lighting = l;
        for (var v = 0; v < _lit.Length; v++)
        {
            if (_lit[v] is { } shader)
            {
                SetShared(shader, _litLoc[v]!, l);
            }

            _uploadedLights[v] = -1;
        }

        _framePointCount = l.PointLightCount;
        Array.Copy(l.PointPositionRange, _framePoints, _framePointCount);
        Array.Copy(l.PointColor, _frameColors, _framePointCount);
        _sky.Set(_skyLoc.CameraPosition, l.CameraPosition);
        _sky.Set(_skyLoc.SunDirection, l.SunDirection);
        _sky.Set(_skyLoc.SunColor, l.SunColor);
    }

    private void SetShared(GpuShader shader, LitLocations loc, FrameLighting l)
    {
        shader.Set(loc.SunDirection, l.SunDirection);
        shader.Set(loc.SunColor, l.SunColor);
        shader.Set(loc.Ambient, l.Ambient);
        shader.Set(loc.CameraPosition, l.CameraPosition);
        shader.Set(loc.FogColor, _fog);
        shader.Set(loc.FogRange, new Vector2(l.FogStart, l.FogEnd));
    }

    /// <summary>
    /// Which of the frame's point lights reach a box (bit i for light i): those whose range meets it. A light adds
    /// nothing past its range, so a batch drawn with only these looks the same.
    /// </summary>
    public int LightsReaching(Vector3 min, Vector3 max)
    {
        var mask = 0;
        for (var i = 0; i < _framePointCount; i++)
        {
            var light = _framePoints[i];
            var center = new Vector3(light.X, light.Y, light.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(center, min, max), center) < light.W * light.W)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>
    /// The sky behind everything. Drawn after the opaque surfaces, at the far plane with the depth test
    /// on, so only uncovered pixels pay for it (software GL shades every pixel it is asked to).
    /// </summary>
    public void DrawSky(in SkyLook sky)
    {
        _sky.Set(_skyLoc.Zenith, sky.Zenith);
        _sky.Set(_skyLoc.Horizon, sky.Horizon);
        _sky.Set(_skyLoc.Tint, sky.Tint);
        _sky.Set(_skyLoc.Exposure, sky.Exposure);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_dome.Mesh, _sky.Material, Matrix4x4.Identity);
        Stats.Count(1, _dome.VertexCount / 3);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh, or of its vertices from <paramref name="firstVertex"/> on
    /// (<paramref name="vertexCount"/> of them; all when negative), in one call. <paramref name="transforms"/> are
    /// the engine's world matrices. <paramref name="lights"/> are the frame's point lights that reach the copies
    /// (<see cref="LightsReaching"/>). Each draw takes the lightest variant of the shader that shows it the same:
    /// without a point-light stage when no light reaches it, without the shape-shift's push while its material is
    /// not pushed, with its fog taken per vertex unless <paramref name="pixelFog"/> (faces longer than
    /// <see cref="PixelFogEdge"/>).
    /// </summary>
    public void DrawInstanced(GpuMesh mesh, in SurfaceLook look, Matrix4x4[] transforms, int count, bool mirrored = false, int lights = 0, int firstVertex = 0, int vertexCount = -1, bool pixelFog = false)
    {
        if (vertexCount < 0)
        {
            vertexCount = mesh.VertexCount - firstVertex;
        }

        if (count <= 0 || vertexCount <= 0)
        {
            return;
        }

        var push = look.Push == 0f ? 0 : PushVariant;
        var variant = lights != 0 ? (BitOperations.PopCount((uint)lights) * PointLightsStep) | push
            : pixelFog ? PixelFogVariant | push
            : push;
        var shader = Lit(variant, out var loc);
        if (lights != 0 && lights != _uploadedLights[variant])
        {
            UploadLights(variant, lights);
        }

        shader.Set(loc.BaseColor, look.BaseColor);
        shader.Set(loc.Color2, look.Color2);
        shader.Set(loc.Push, look.Push);
        shader.Set(loc.PushDistance, look.Push * PushScale * mesh.Extent);
        shader.Set(loc.Unlit, look.Unlit ? 1f : 0f);
        shader.Set(loc.Intensity, look.Intensity);
        ApplyState(look.Blend, look.DoubleSided);
        if (look.Blend == SurfaceBlend.Additive)
        {
            // Added light fades into the distance: its fog colour is black, not the sky's.
            shader.Set(loc.FogColor, new Vector4(0f, 0f, 0f, _fog.W));
        }

        if (mirrored)
        {
            Rlgl.SetCullFace(CullBack);
        }

        InstancedDraw.Draw(shader.Shader, loc.Mvp, _viewProjection, mesh.VertexArray, transforms, count, firstVertex, vertexCount);
        Stats.Count(count, vertexCount / 3);
        if (look.Blend == SurfaceBlend.Additive)
        {
            shader.Set(loc.FogColor, _fog);
        }

        RestoreState();
    }

    /// <summary>Limits drawing to a box of the target's pixels (GL's coordinates, origin bottom-left) until <see cref="EndScissor"/>.</summary>
    public void BeginScissor(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    public void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Packs the lights of <paramref name="mask"/> first in a variant's arrays, the range stored as its inverse.</summary>
    private void UploadLights(int variant, int mask)
    {
        var count = 0;
        for (var i = 0; i < _framePointCount; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                var p = _framePoints[i];
                _batchPoints[count] = new Vector4(p.X, p.Y, p.Z, 1f / p.W);
                _batchColors[count] = _frameColors[i];
                count++;
            }
        }

        var shader = Lit(variant, out var loc);
        shader.Set(loc.PointPositionRange, _batchPoints.AsSpan(0, count));
        shader.Set(loc.PointColor, _batchColors.AsSpan(0, count));
        _uploadedLights[variant] = mask;
    }

    /// <summary>Draws round sprites (see <see cref="SpriteMatrix"/>) in one call.</summary>
    public void DrawSprites(Matrix4x4[] sprites, int count, SurfaceBlend blend, float hardness)
    {
        if (count <= 0)
        {
            return;
        }

        var sprite = Sprite();
        sprite.Set(_spriteHardness, hardness);
        ApplyState(blend, doubleSided: true);
        Raylib.DrawMeshInstanced(_quad.Mesh, sprite.Material, sprites, count);
        Stats.Count(count, 2);
        RestoreState();
    }

    private static void ApplyState(SurfaceBlend blend, bool doubleSided)
    {
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        if (blend != SurfaceBlend.Opaque)
        {
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(blend == SurfaceBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        }
    }

    private static void RestoreState()
    {
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Dispose()
    {
        _quad.Dispose();
        _dome.Dispose();
        _sprite?.Dispose();
        _sky.Dispose();
        foreach (var shader in _lit)
        {
            shader?.Dispose();
        }
    }

    private sealed class LitLocations(GpuShader s)
    {
        public readonly int Mvp = s.Location("mvp");
        public readonly int BaseColor = s.Location("baseColor");
        public readonly int Color2 = s.Location("color2");
        public readonly int Push = s.Location("push");
        public readonly int PushDistance = s.Location("pushDistance");
        public readonly int Unlit = s.Location("unlit");
        public readonly int Intensity = s.Location("intensity");
        public readonly int SunDirection = s.Location("sunDirection");
        public readonly int SunColor = s.Location("sunColor");
        public readonly int Ambient = s.Location("ambientColor");
        public readonly int CameraPosition = s.Location("cameraPosition");
        public readonly int FogColor = s.Location("fogColor");
        public readonly int FogRange = s.Location("fogRange");
        public readonly int PointPositionRange = s.Location("pointLightPosRange");
        public readonly int PointColor = s.Location("pointLightColor");
    }

    private sealed class SkyLocations(GpuShader s)
    {
        public readonly int Zenith = s.Location("zenithColor");
        public readonly int Horizon = s.Location("horizonColor");
        public readonly int Tint = s.Location("tint");
        public readonly int Exposure = s.Location("exposure");
        public readonly int CameraPosition = s.Location("cameraPosition");
        public readonly int SunDirection = s.Location("sunDirection");
        public readonly int SunColor = s.Location("sunColor");
    }
}
