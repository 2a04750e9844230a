/*
 * Draws a fixed test picture straight through the renderer, without scene objects; the session is
 * not read. Draw runs between the frame's begin and end: it resets the statistics, opens the 3D
 * pass, sets the lighting, draws sky, boxes and sprites, closes the pass and then writes the text
 * on top. The matrix arrays are kept between frames and refilled, and some slots are reused within
 * one frame, so the order of the draws matters.
 */
using System.Numerics;
using Emberwake.Desktop.Rendering;
using Raylib_cs;

namespace Emberwake.Desktop;

/// <summary>The first picture of the window: sky, a ground plane and a line of text.</summary>
public sealed class ShellView : IDisposable
{
    private readonly ForwardRenderer _renderer = new();
    /// <summary>
    /// The box is uploaded during construction, so the window must already be open by then.
    /// </summary>
    private readonly GpuMesh _box = MakeBox();
    private readonly FrameLighting _lighting = new();
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private readonly Matrix4x4[] _row = new Matrix4x4[9];
    private readonly Matrix4x4[] _sprites = new Matrix4x4[16];
    private float _t;

    public void Draw(GameSession session)
    {
        _ = session;
        // Time advances by a fixed step per call, so the animation's speed follows the frame rate.
        _t += 1f / 60f;
        Raylib.ClearBackground(Color.Black);
        var camPos = new Vector3(0, 6, -14);
        var camRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        _renderer.Stats.Reset();
        _renderer.Begin3D(camPos, camRot, 55f, 0.1f, 500f, Raylib.GetScreenWidth() / (float)Raylib.GetScreenHeight());
        _lighting.CameraPosition = camPos;
        // The lighting object is reused, so without this reset another point light would be added
        // every frame.
        _lighting.PointLightCount = 0;
        _lighting.AddPointLight(new Vector3(3, 1.5f, 4), 8f, new Vector3(2f, 0.9f, 0.3f));
        _renderer.SetLighting(_lighting);
        var sky = SkyLook.Default;
        _renderer.DrawSky(sky);
        // System.Numerics keeps the translation in the last row; the transpose moves it to the
        // last column. The 0.2 high box is lowered by 0.1, which puts its top at y = 0.
        _one[0] = Matrix4x4.Transpose(Matrix4x4.CreateScale(60, 0.2f, 300) * Matrix4x4.CreateTranslation(0, -0.1f, 140));
        _renderer.DrawInstanced(_box, SurfaceLook.Lit(new Vector4(0.43f, 0.75f, 0.27f, 1)), _one, 1);
        for (var i = 0; i < 9; i++)
        {
            _row[i] = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(_t + i) * Matrix4x4.CreateTranslation((i - 4) * 2.2f, 1f, 6 + i * 0.5f));
        }

        var look = SurfaceLook.Lit(new Vector4(0.77f, 0.55f, 0.3f, 1));
        _renderer.DrawInstanced(_box, look, _row, 4);
        look.BaseColor = new Vector4(0.9f, 0.2f, 0.2f, 1);
        look.Push = 0.5f + 0.5f * MathF.Sin(_t * 3);
        // Instances are taken from the front of the array, so boxes 5 to 8, the ones at positive
        // x, are copied there. This must follow the first draw, which needs slots 0 to 3 as they
        // were.
        _row[0] = _row[5];
        _row[1] = _row[6];
        _row[2] = _row[7];
        _row[3] = _row[8];
        _renderer.DrawInstanced(_box, look, _row, 4);
        for (var i = 0; i < 16; i++)
        {
            _sprites[i] = SpriteMatrix.Billboard(new Vector3(3 + MathF.Sin(i) * 0.3f, 1 + i * 0.15f, 4), 0.8f - i * 0.03f, i, camRot, new Vector4(1f, 0.5f + i * 0.02f, 0.1f, 0.8f));
        }

        _renderer.DrawSprites(_sprites, 16, SurfaceBlend.Additive, 1f);
        // Slot 0 is free again once the additive sprites are drawn. The height of 0.02 keeps this
        // dark patch from flickering against the ground's top at y = 0.
        _sprites[0] = SpriteMatrix.Ground(new Vector3(0, 0.02f, 2), 2.5f, 2.5f, 0, new Vector4(0, 0, 0, 0.45f));
        _renderer.DrawSprites(_sprites, 1, SurfaceBlend.Alpha, 1.5f);
        _renderer.End3D();

        const int size = 40;
        const string title = "Emberwake";
        var width = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (Raylib.GetScreenWidth() - width) / 2, 40, size, Color.White);
        Raylib.DrawText($"draw calls {_renderer.Stats.DrawCalls}  right side is +x (red)", 10, 10, 20, Color.Black);
    }

    private static GpuMesh MakeBox()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero; the top and bottom faces therefore use z instead of y.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            u = Vector3.Normalize(u - (normal * Vector3.Dot(u, normal)));
            var v = Vector3.Cross(normal, u);
            var c = normal * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            Vector3 q0 = c - u - v, q1 = c + u - v, q2 = c + u + v, q3 = c - u + v;
            // Two triangles per face, wound counter-clockwise seen from outside, since u cross v
            // points along the normal. Corners are repeated, giving 36 vertices with a normal
            // each.
            p.AddRange([q0, q1, q2, q0, q2, q3]);
            for (var k = 0; k < 6; k++)
            {
                n.Add(normal);
            }
        }

        var colors = new Color[p.Count];
        Array.Fill(colors, Color.White);
        return GpuMesh.Upload(p.ToArray(), GpuMesh.WeldNormals(p.ToArray(), n.ToArray()), colors, []);
    }

    public void Dispose()
    {
        _box.Dispose();
        _renderer.Dispose();
    }
}
