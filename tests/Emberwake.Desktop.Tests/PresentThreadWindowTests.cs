/*
 * Checks in a real window that frames handed to the present thread arrive there intact. The first
 * test drives PresentThread directly with two render textures in turn; the second goes through
 * GameView and compares the frame it reads back with the window, pixel by pixel. Both open the
 * window with OpenWindow, wait until a frame is presented before they read the window, and close
 * it in a finally block.
 */
using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Testing;
using Raylib_cs;
using Material = Emberwake.Engine.Rendering.Material;

namespace Emberwake.Desktop.Tests;

/// <summary>Frames shown from the present thread: in the window, upright, in order, and what the view says it drew.</summary>
public sealed class PresentThreadWindowTests
{
    /// <summary>
    /// The window, the render targets and the read-back share this size, so y * Width + x finds the
    /// same pixel in each.
    /// </summary>
    private const int Width = 160;
    private const int Height = 90;

    [WindowFact]
    public void Frames_handed_over_reach_the_window_upright_and_in_order()
    {
        OpenWindow();
        // With two targets in turn, a frame is never drawn into the texture handed over just
        // before it.
        RenderTexture2D[] targets = [Raylib.LoadRenderTexture(Width, Height), Raylib.LoadRenderTexture(Width, Height)];
        try
        {
            var present = PresentThread.TryStart(Width, Height, out var problem);
            Assert.True(present is not null, problem);
            using (present)
            {
                // Three colours over two targets: the third frame reuses the first target, so a
                // stale red picture would fail its checks.
                Color[] backgrounds = [Color.Red, Color.Green, new Color(200, 120, 40, 255)];
                for (var frame = 0; frame < backgrounds.Length; frame++)
                {
                    var target = targets[frame % 2];
                    Raylib.BeginTextureMode(target);
                    Raylib.ClearBackground(backgrounds[frame]);
                    // A mark in the top-left corner, as 2D drawing places it: the copy must not turn it over.
                    Raylib.DrawRectangle(0, 0, 40, 20, Color.Blue);
                    // Ends the drawing into the target, so the frame is complete before its
                    // texture id is handed over.
                    Raylib.EndTextureMode();
                    Assert.True(present.Present(target.Id, Width, Height), present.Failure);
                    // Without the wait, the read below could still catch the frame before.
                    present.WaitPresented();

                    var pixels = WindowPixels.Read(Width, Height);
                    // Row 5, column 10 lies inside the 40 by 20 mark. The next two probes, near
                    // the bottom right and top right corners, lie outside it. A copy turned upside
                    // down would show background at the first probe, and a mirrored one would show
                    // blue at the third.
                    Assert.Equal(Rgb(Color.Blue), pixels[5 * Width + 10]);
                    Assert.Equal(Rgb(backgrounds[frame]), pixels[(Height - 5) * Width + Width - 10]);
                    Assert.Equal(Rgb(backgrounds[frame]), pixels[5 * Width + Width - 10]);
                }

                // Stopping with a frame in flight finishes it and does not hang.
                Assert.True(present.Present(targets[1].Id, Width, Height), present.Failure);
            }
        }
        finally
        {
            // The textures need the window's graphics context, so they go before CloseWindow; the
            // using block has already disposed of the present thread.
            foreach (var target in targets)
            {
                Raylib.UnloadRenderTexture(target);
            }

            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void The_game_view_shows_in_the_window_exactly_the_frame_it_reads_back()
    {
        OpenWindow();
        try
        {
            using var host = new TestHost();
            var settings = RenderSettings.Current;
            settings.SkyMaterial = null;
            settings.FogColor = new ColorRgba(0.2f, 0.3f, 0.8f, 1f);
            settings.FogStartDistance = 20f;
            settings.FogEndDistance = 60f;
            // Where the view's camera looks when the scene has none.
            var box = new SceneObject("box");
            box.Transform.Position = new Vector3(0f, 2f, 6f);
            box.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Box(new Vector3(4f, 4f, 4f));
            box.AddComponent<MeshRenderer>().SharedMaterial = new Material("box") { Color = new ColorRgba(0.9f, 0.4f, 0.1f, 1f) };
            // The dev overlay's translucent panel leaves the target's alpha below 1 where it lies.
            using var view = new GameView(dev: true);

            Raylib.BeginDrawing();
            view.Draw();
            Assert.False(view.EndFrame(), "the first frame goes straight to the window");
            // PresentsOnThread is asked only after this call, once the first frame has gone to the
            // window.
            view.PrepareRest();
            if (!GlInfo.IsSoftware(GlInfo.Renderer()))
            {
                // A hardware renderer draws into its multisampled window directly; there is no present thread.
                Assert.False(view.PresentsOnThread);
                // On a hardware renderer the test ends here, so the pixel comparison runs on
                // software renderers only.
                return;
            }

            Assert.True(view.PresentsOnThread);
            Image frame = default;
            for (var i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                // The box turns by 0.4 radians a frame, so an earlier frame left in the window
                // would not match the last one.
                box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f * i, 0.3f, 0f);
                view.Draw();
                if (i == 2)
                {
                    // Taken after drawing and before EndFrame, from the last frame only; the image
                    // belongs to the test, which unloads it below.
                    frame = view.ReadFrame();
                }

                Assert.True(view.EndFrame());
                Raylib.PollInputEvents();
            }

            try
            {
                view.WaitPresented();
                var shown = WindowPixels.Read(Width, Height);
                // Two blank pictures would also be equal, so the colours are counted to prove that
                // something was drawn.
                var distinct = new HashSet<int>();
                for (var y = 0; y < Height; y++)
                {
                    for (var x = 0; x < Width; x++)
                    {
                        var pixel = Raylib.GetImageColor(frame, x, y);
                        Assert.True(pixel.A == 255, $"pixel ({x}, {y}) reads back with alpha {pixel.A}; the window shows it opaque");
                        var read = Rgb(pixel);
                        distinct.Add(read);
                        Assert.True(read == shown[y * Width + x], $"pixel ({x}, {y}): read back {read:X6}, the window shows {shown[y * Width + x]:X6}");
                    }
                }

                Assert.True(distinct.Count > 3, $"the frame is (nearly) one flat colour ({distinct.Count}): the box is missing");
            }
            finally
            {
                Raylib.UnloadImage(frame);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the program opens its window: multisampled, multisampling off on software renderers.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // The configuration flags only count when set before this call, and the renderer can only
        // be asked for after it, once a graphics context exists.
        Raylib.InitWindow(Width, Height, "present thread");
        if (GlInfo.IsSoftware(GlInfo.Renderer()))
        {
            GlInfo.DisableMultisampling();
        }
    }

    /// <summary>
    /// Packs a colour as 0xRRGGBB and drops alpha: (200, 120, 40) becomes 0xC87828.
    /// </summary>
    private static int Rgb(Color c) => (c.R << 16) | (c.G << 8) | c.B;
}
