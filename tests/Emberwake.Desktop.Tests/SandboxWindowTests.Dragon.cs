/*
 * Adds the dragon scene to the screenshot tests, using the folder, picture size and pixel counters
 * from the rest of the class. ShootDragon runs the program once for each form and loads the
 * picture it saved. DragonPixel projects the mouth and the crate through the scene's fixed camera
 * to find the area between them, and CountFlame then counts the pixels of each fire colour there.
 */
using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Desktop.Sandbox;

namespace Emberwake.Desktop.Tests;

/// <summary>The dragon scene on real screenshots: the fire between the mouth and the crate takes each form's colours.</summary>
public sealed partial class SandboxWindowTests
{
    // The hatchling burns before its first evolution; the last form has taken over (and finished its shift) by 5.5 s.
    private const int HatchlingFrame = 100;
    private const int LastFormFrame = 330;

    [WindowFact]
    public void The_dragon_scene_shows_the_fire_in_each_forms_colours_on_its_way_to_the_crate()
    {
        var hatchling = ShootDragon("hatchling.png", HatchlingFrame);
        var wyrm = ShootDragon("wyrm.png", LastFormFrame);
        var (mx, my) = DragonPixel(DragonSandboxScene.DragonPosition + new Vector3(0f, 0f, 2.2f));
        var (cx, cy) = DragonPixel(DragonSandboxScene.CrateCentre - new Vector3(0f, 0f, DragonSandboxScene.CrateSize.Z * 0.5f));
        // Either point may be further left or higher, so the corners are sorted. Picture Y grows
        // downwards, so this adds 60 pixels above and 40 below.
        var (x0, y0, x1, y1) = (Math.Min(mx, cx), Math.Min(my, cy) - 60, Math.Max(mx, cx), Math.Max(my, cy) + 40);

        var orange = CountFlame(hatchling, x0, y0, x1, y1, violet: false);
        Assert.True(orange > 2000, $"too little orange fire ({orange}) in ({x0},{y0})-({x1},{y1})");
        var violet = CountFlame(wyrm, x0, y0, x1, y1, violet: true);
        Assert.True(violet > 500, $"too little violet fire ({violet}) in ({x0},{y0})-({x1},{y1})");
        Assert.True(CountFlame(hatchling, x0, y0, x1, y1, violet: true) < 50, "violet in the hatchling's fire");
        Assert.True(CountFlame(wyrm, x0, y0, x1, y1, violet: false) < orange / 4, "the last form still breathes orange");
        Assert.True(CountTimber(hatchling, cx - 10, cy - 60, cx + 120, cy + 60) > 3000, "the crate is missing");
    }

    private PngImage ShootDragon(string name, int frame)
    {
        var path = Path.Combine(_folder, name);
        // No size is passed, so the projected pixels fit only while the program's default window
        // is Width by Height.
        var (exitCode, output) = DesktopProgram.Run("--sandbox", DragonSandboxScene.CommandName, "--screenshot", path, "--at-frame", $"{frame}");
        Assert.True(exitCode == 0, output);
        return PngImage.Load(path);
    }

    /// <summary>
    /// A pixel of (255, 140, 40) counts as orange and not violet, as its blue is below its green.
    /// One of (180, 80, 220) counts as violet only.
    /// </summary>
    private static int CountFlame(PngImage png, int x0, int y0, int x1, int y1, bool violet) => violet
        ? Count(png, x0, y0, x1, y1, static (r, g, b) => r > g + 40 && b > g + 40)
        : Count(png, x0, y0, x1, y1, static (r, g, b) => r > 200 && r > b + 90);

    private static (int X, int Y) DragonPixel(Vector3 world)
    {
        var camera = RenderCamera.LookAt(DragonSandboxScene.CameraPosition, DragonSandboxScene.CameraTarget, DragonSandboxScene.FieldOfView);
        var vp = ViewMatrices.View(camera.Position, camera.Rotation) * ViewMatrices.Perspective(camera.FieldOfView, Width / (float)Height, camera.Near, camera.Far);
        var ndc = ViewMatrices.ToNdc(world, vp);
        // Maps -1..1 to pixels with Y flipped: (0, 0) lands on (640, 360) and (1, 1) on (1280, 0).
        return ((int)((ndc.X + 1f) * 0.5f * Width), (int)((1f - ndc.Y) * 0.5f * Height));
    }
}
