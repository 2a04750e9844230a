/*
 * Draws a foggy scene in a real window and reads pixels back to tell clear faces from fogged ones.
 * Place adds red objects to the host's scene, Draw renders them and returns a screen image, and
 * Pixel finds where a world point landed in it. The fog is blue, so comparing the red and blue
 * channels shows how much of it a pixel took.
 */
using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Testing;
using Raylib_cs;
using Material = Emberwake.Engine.Rendering.Material;
using Mesh = Emberwake.Engine.Rendering.Mesh;

namespace Emberwake.Desktop.Tests;

/// <summary>Fog in the window: small faces take it from their corners, large ones per pixel, and both match.</summary>
public sealed class FogWindowTests
{
    private const int Width = 320;
    private const int Height = 180;
    private static readonly RenderCamera Camera = RenderCamera.LookAt(new Vector3(0f, 3f, -8f), Vector3.Zero);

    [WindowFact]
    public void A_large_face_near_the_camera_is_clear_though_its_corners_are_deep_in_the_fog()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "fog");
        // The host and renderer are declared inside the try, so they are disposed before
        // CloseWindow takes away the graphics context the renderer's resources belong to.
        try
        {
            using var host = new TestHost();
            using var scene = new SceneRenderer();
            var settings = RenderSettings.Current;
            settings.SkyMaterial = null;
            settings.FogEnabled = true;
            settings.FogColor = new ColorRgba(0f, 0f, 1f, 1f);
            settings.FogStartDistance = 20f;
            settings.FogEndDistance = 60f;

            // Two triangles 400 m across: every corner is past the end of the fog, the point looked at 8.5 m away.
            Place("land", MeshPrimitives.Plane(400f, 400f), Vector3.Zero);
            // A small box well into the fog, left of the centre: fogged from its corners, it must still be fogged.
            Place("far box", MeshPrimitives.Box(new Vector3(2.5f, 2.5f, 2.5f)), new Vector3(-20f, 3f, 40f));
            var image = Draw(scene);
            try
            {
                // The camera looks at the origin, so the middle pixel shows the land there.
                var near = Raylib.GetImageColor(image, Width / 2, Height / 2);
                Assert.True(near.R > near.B + 50, $"the land under the view is {near}, fogged");

                var far = Pixel(image, new Vector3(-20f, 3f, 40f));
                Assert.True(far.B > far.R + 60, $"the far box is {far}, not fogged");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Place(string name, Mesh mesh, Vector3 position)
    {
        var item = new SceneObject(name);
        item.Transform.Position = position;
        item.AddComponent<MeshFilter>().SharedMesh = mesh;
        item.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = new ColorRgba(1f, 0.1f, 0.1f, 1f) };
    }

    private static Image Draw(SceneRenderer scene)
    {
        // Only the third frame is captured. The pending batch is flushed first so that its draws
        // are in the picture, and the screen is read before EndDrawing swaps the buffers. The
        // caller must unload the image.
        Image image = default;
        for (var i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            scene.Render(Camera, Width, Height);
            if (i == 2)
            {
                Rlgl.DrawRenderBatchActive();
                image = Raylib.LoadImageFromScreen();
            }

            Raylib.EndDrawing();
        }

        return image;
    }

    private static Color Pixel(Image image, Vector3 world)
    {
        // Repeats the camera's projection on the CPU, with row vectors, so view comes before
        // perspective. Dividing by W gives -1 to 1; x maps to 0 to Width, and y is flipped because
        // image rows count downwards.
        var view = ViewMatrices.View(Camera.Position, Camera.Rotation);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * ViewMatrices.Perspective(Camera.FieldOfView, Width / (float)Height, Camera.Near, Camera.Far));
        var x = (int)((clip.X / clip.W * 0.5f + 0.5f) * Width);
        var y = (int)((0.5f - clip.Y / clip.W * 0.5f) * Height);
        // A point outside the view reads the nearest edge pixel instead of indexing past the
        // image.
        return Raylib.GetImageColor(image, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
    }
}
