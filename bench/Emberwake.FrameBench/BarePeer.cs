/*
 * Redraws a captured game frame through plain raylib instancing. Capture must come before Draw: it
 * stores the camera, light and fog, groups renderer instances into batches by mesh, submesh,
 * colour and blend, and copies three sprite buffers. Draw may then run repeatedly on that
 * snapshot, culling instances into each batch's scratch array and issuing one instanced call per
 * batch with something visible. Batches and uploaded meshes outlive a capture, so later captures
 * reuse them; Dispose releases the meshes and shaders. Construction, Capture, Draw and Dispose
 * need raylib's graphics context.
 */
using System.Numerics;
using System.Reflection;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineMesh = Emberwake.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace Emberwake.FrameBench;

/// <summary>
/// The bare raylib program the game's frame is measured against: the same mesh instances and sprites as a
/// frame of the game (taken with <see cref="Capture"/>), drawn with one instanced call per mesh and colour,
/// a small vertex-lit shader with fog, its own culling of each instance's bounding box, and a cleared background.
/// </summary>
public sealed unsafe class BarePeer : IDisposable
{
    private readonly Dictionary<(EngineMesh, int), RlMesh> _meshes = [];
    /// <summary>
    /// Holds the same batches as _byKey, in order of first appearance, which is the drawing order
    /// within a blend pass.
    /// </summary>
    private readonly List<Batch> _batches = [];
    private readonly Dictionary<(EngineMesh, int, Vector4, int), Batch> _byKey = [];
    private readonly Shader _lit;
    private readonly Shader _sprite;
    private readonly Material _litMaterial;
    private readonly Material _spriteMaterial;
    private readonly GpuMesh _quad = GpuMesh.Quad();
    private readonly Frustum _frustum = new();
    private readonly SpriteBuffer[] _sprites = [new(), new(), new()];
    private readonly int _baseColor;
    private readonly int _sun;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _camera;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private RenderCamera _view;
    private Vector3 _fog;
    private Vector3 _sunDir;
    private Vector3 _sunRgb;
    private Vector3 _ambientRgb;
    private Vector2 _fogSpan;

    public BarePeer()
    {
        _lit = LoadInstanced("peer.vert", "peer.frag");
        _sprite = LoadInstanced("peersprite.vert", "peersprite.frag");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _spriteMaterial = Raylib.LoadMaterialDefault();
        _spriteMaterial.Shader = _sprite;
        _baseColor = Raylib.GetShaderLocation(_lit, "baseColor");
        _sun = Raylib.GetShaderLocation(_lit, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _ambient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _camera = Raylib.GetShaderLocation(_lit, "cameraPosition");
        _fogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_lit, "fogRange");
    }

    /// <summary>
    /// Counts the instanced calls of the latest Draw; batches culled to nothing and empty sprite
    /// buffers add none.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Copies what the game's frame holds: every live renderer's instances, its light and its sprites.</summary>
    public void Capture(RenderCamera camera, SceneRenderer game)
    {
        _view = camera;
        var settings = RenderSettings.Current;
        _fog = Rgb(settings.FogColor);
        _fogSpan = new Vector2(settings.FogStartDistance, settings.FogEndDistance);
        _ambientRgb = Rgb(settings.AmbientColor);
        var sun = RenderRegistry.Current.FindSun(settings);
        // Without a sun the direction still gets a valid unit vector, while the zero colour below
        // removes its light.
        _sunDir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward);
        _sunRgb = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        // Emptied batches stay in the list and dictionary; one that gets no instances this time is
        // skipped when drawn.
        foreach (var batch in _batches)
        {
            batch.Instances.Clear();
        }

        foreach (var renderer in RenderRegistry.Current.Renderers.Items)
        {
            var mesh = renderer.Mesh;
            if (mesh is null || !mesh.IsAlive || mesh.VertexCount == 0)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            var bounds = renderer.Bounds;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                // Submeshes beyond the last material share it: with two materials, submesh 2 asks
                // for index 1. With no materials the index is 0, and a null result becomes opaque
                // white below.
                var material = renderer.GetSharedMaterial(Math.Min(s, Math.Max(renderer.MaterialCount - 1, 0)));
                var color = material is null ? Vector4.One : material.Color.ToVector4();
                var blend = material is null ? 0 : material.Shader switch { ShaderKind.Transparent => 1, ShaderKind.Additive => 2, _ => 0 };
                var key = (mesh, s, color, blend);
                if (!_byKey.TryGetValue(key, out var batch))
                {
                    batch = new Batch(MeshOf(mesh, s), color, blend);
                    _byKey[key] = batch;
                    _batches.Add(batch);
                }

                // raylib's instancing reads the matrix in the transposed layout, so translation
                // must move from the fourth row to the fourth column. The bounds are the whole
                // renderer's, so its submeshes are culled alike.
                batch.Instances.Add((Matrix4x4.Transpose(world), bounds.Center, bounds.Extents));
            }
        }

        Copy(game.Shadows, _sprites[0]);
        Copy(game.AlphaSprites, _sprites[1]);
        Copy(game.AdditiveSprites, _sprites[2]);
    }

    public void Draw(int width, int height)
    {
        DrawCalls = 0;
        Raylib.ClearBackground(new Color((byte)(_fog.X * 255), (byte)(_fog.Y * 255), (byte)(_fog.Z * 255), (byte)255));
        var aspect = width / (float)Math.Max(height, 1);
        var view = ViewMatrices.View(_view.Position, _view.Rotation);
        var projection = ViewMatrices.Perspective(_view.FieldOfView, aspect, _view.Near, _view.Far);
        // The culling volume ends 5% past the fog's end when that is nearer than the camera's far
        // plane: fog ending at 100 with a far plane of 500 culls beyond 105. The projection used
        // for drawing keeps the full far distance.
        var far = MathF.Min(_view.Far, _fogSpan.Y * 1.05f);
        _frustum.Set(view * ViewMatrices.Perspective(_view.FieldOfView, aspect, _view.Near, far));
        // Flushes geometry raylib has already queued, which would otherwise be drawn with the
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // This saved projection is popped by EndMode3D at the end of the method, so the two must
        // stay paired although BeginMode3D is not called.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Passed without a transpose, unlike the instance matrices: rlgl takes sixteen floats with
        // the translation in the last four, which is how Matrix4x4 lies in memory.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // 0 selects front faces by rlgl's winding, so triangles wound the opposite way are the
        // ones kept. The end of the method puts back 1, its usual back-face setting.
        Rlgl.SetCullFace(0);

        Set(_sun, _sunDir);
        Set(_sunColor, _sunRgb);
        Set(_ambient, _ambientRgb);
        Set(_camera, _view.Position);
        Set(_fogColor, _fog);
        var range = _fogSpan;
        Raylib.SetShaderValue(_lit, _fogRange, &range, ShaderUniformDataType.Vec2);
        // Opaque batches go first and write depth. Transparent (1) and additive (2) batches are
        // then tested against that depth without writing their own, and the depth mask stays off
        // through the sprites too.
        for (var blend = 0; blend < 3; blend++)
        {
            if (blend > 0)
            {
                Rlgl.DisableDepthMask();
                Rlgl.SetBlendMode(blend == 2 ? BlendMode.Additive : BlendMode.Alpha);
            }

            foreach (var batch in _batches)
            {
                if (batch.Blend == blend)
                {
                    DrawBatch(batch);
                }
            }
        }

        Rlgl.DisableBackfaceCulling();
        // Index 0 holds shadows, 1 alpha sprites and 2 additive ones, as Capture filled them.
        // Sprites are not frustum-tested here.
        for (var i = 0; i < _sprites.Length; i++)
        {
            var sprites = _sprites[i];
            if (sprites.Count > 0)
            {
                Rlgl.SetBlendMode(i == 2 ? BlendMode.Additive : BlendMode.Alpha);
                Raylib.DrawMeshInstanced(_quad.Mesh, _spriteMaterial, sprites.Items, sprites.Count);
                DrawCalls++;
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndMode3D();
    }

    private void DrawBatch(Batch batch)
    {
        // Survivors are packed to the front of the scratch array. Matrices left behind them from
        // an earlier draw do no harm, because the call below is given the count.
        var visible = 0;
        foreach (var (matrix, center, extents) in batch.Instances)
        {
            if (_frustum.Intersects(center, extents))
            {
                batch.Visible[visible++] = matrix;
            }
        }

        if (visible == 0)
        {
            return;
        }

        var color = batch.Color;
        Raylib.SetShaderValue(_lit, _baseColor, &color, ShaderUniformDataType.Vec4);
        Raylib.DrawMeshInstanced(batch.Mesh, _litMaterial, batch.Visible, visible);
        DrawCalls++;
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(_lit, location, &value, ShaderUniformDataType.Vec3);

    private static void Copy(SpriteBuffer from, SpriteBuffer to)
    {
        to.Clear();
        for (var i = 0; i < from.Count; i++)
        {
            var m = from.Items[i];
            // Relied on to add one entry and advance Count; its placeholder matrix is overwritten
            // on the next line.
            to.Billboard(Vector3.Zero, 1f, 0f, Quaternion.Identity, Vector4.One);
            to.Items[to.Count - 1] = m;
        }
    }

    /// <summary>
    /// Uploads a submesh on first request and returns the cached copy afterwards. Indices are
    /// expanded into separate vertices, so 36 indices become 36 vertices and 12 triangles with no
    /// index buffer.
    /// </summary>
    private RlMesh MeshOf(EngineMesh mesh, int subMesh)
    {
        if (_meshes.TryGetValue((mesh, subMesh), out var uploaded))
        {
            return uploaded;
        }

        var triangles = mesh.GetTriangles(subMesh);
        var count = triangles.Length;
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. Sizes are
        // 12 bytes for three floats and 4 for a colour, and an empty submesh still requests room
        // for one vertex.
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * 12)),
            Colors = (byte*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * 4)),
        };
        var p = new Span<Vector3>(m.Vertices, count);
        var n = new Span<Vector3>(m.Normals, count);
        var c = new Span<Color>(m.Colors, count);
        for (var i = 0; i < count; i++)
        {
            var v = triangles[i];
            p[i] = mesh.Vertices[v];
            n[i] = mesh.Normals[v];
            c[i] = MeshCache.ToColor(mesh.Colors.Length > v ? mesh.Colors[v] : ColorRgba.White);
        }

        // The upload writes the buffer ids into m, so the struct may be cached only after it.
        Raylib.UploadMesh(ref m, false);
        _meshes[(mesh, subMesh)] = m;
        return m;
    }

    private static Shader LoadInstanced(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(Read(vertex), Read(fragment));
        // DrawMeshInstanced takes the attribute location for the per-instance matrices from this
        // slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    private static string Read(string name)
    {
        // The shader text is embedded in the assembly. An unknown name yields null, and the
        // StreamReader constructor then throws.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Peer/" + name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static Vector3 Rgb(ColorRgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _quad.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sprite);
    }

    private sealed class Batch(RlMesh mesh, Vector4 color, int blend)
    {
        private Matrix4x4[] _visible = new Matrix4x4[16];

        public RlMesh Mesh { get; } = mesh;

        public Vector4 Color { get; } = color;

        public int Blend { get; } = blend;

        public List<(Matrix4x4 Matrix, Vector3 Center, Vector3 Extents)> Instances { get; } = [];

        public Matrix4x4[] Visible
        {
            get
            {
                // Growth discards the old contents, so a draw must refill from index 0. Twenty
                // instances replace the initial 16 slots with 40; the array cannot change during a
                // draw, since Instances does not.
                if (_visible.Length < Instances.Count)
                {
                    _visible = new Matrix4x4[Instances.Count * 2];
                }

                return _visible;
            }
        }
    }
}
