using System.Numerics;
using System.Text.RegularExpressions;
using Emberwake.Desktop.Rendering;
using Emberwake.Desktop.Sandbox;

namespace Emberwake.Desktop.Tests;

/// <summary>The sandbox as a player sees it, checked on real screenshots (run under a display, e.g. xvfb-run -a).</summary>
public sealed partial class SandboxWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberwake-sandbox-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Frames well inside the first overview shot (the chase camera has it before and after).</summary>
    private const int OverviewFrame = 390;
    private const int FallenFrame = 450;
    private const int StandingAgainFrame = 580;

    [WindowFact]
    public void Overview_shows_sky_above_lit_ground_fire_on_the_wall_and_text_in_few_draw_calls()
    {
        var (png, output) = Shoot("overview.png", OverviewFrame, Width, Height);

        // Sky: the band under the HUD and above the horizon is a bright blue gradient.
        var sky = Average(png, 0, 110, Width, 160);
        Assert.True(sky.B > sky.R + 25 && sky.B > 180, $"sky band is {sky}");

        // Lit ground: the meadow in the lower corners is green and sunlit, not dark.
        var ground = Average(png, 0, 620, 200, 700);
        Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 60 && ground.G > 130, $"ground is {ground}");

        // Fire: between the nozzle and the wall there are pixels brighter and warmer than the track below them.
        var (nx, ny) = ToPixel(SandboxScene.FireJetPosition);
        var (wx, wy) = ToPixel(new Vector3(SandboxScene.WallCentre.X - (SandboxScene.WallSize.X * 0.5f), 3f, SandboxScene.WallCentre.Z));
        var (x0, y0, x1, y1) = (Math.Min(nx, wx) - 10, Math.Min(ny, wy) - 30, Math.Max(nx, wx) + 10, Math.Max(ny, wy) + 5);
        var flame = Brightest(png, x0, y0, x1, y1);
        var below = Average(png, nx - 60, ny + 50, nx, ny + 90);
        Assert.True(Luminance(flame) > Luminance(below) + 40, $"flame {flame} below {below} in ({x0},{y0})-({x1},{y1})");
        Assert.True(CountWarm(png, x0, y0, x1, y1) > 30, "the fire has no orange or yellow in it");

        // Nothing of the jet gets through: beyond the wall the picture has no flame colours.
        Assert.True(CountWarm(png, wx + 25, y0, wx + 140, y1) < 10, "flames on the far side of the wall");

        // Text: the banner's title is drawn in near-white pixels on the dark banner.
        Assert.True(CountWhite(png, 430, 628, 850, 668) > 80, "no title text in the banner");

        // Batching: the thousand-tree forest and the crates stay a handful of draw calls.
        var stats = StatsLine().Match(output);
        Assert.True(stats.Success, output);
        var drawCalls = int.Parse(stats.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var instances = int.Parse(stats.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(drawCalls, 5, 24);
        Assert.True(instances > 10 * drawCalls, $"{instances} instances in {drawCalls} draw calls");
    }

    [WindowFact]
    public void Chase_camera_keeps_the_flyer_in_the_middle_with_sky_above_and_ground_below()
    {
        // Early on the track (fire and tower beside it) and far along it, after the overview handed back.
        foreach (var frame in new[] { 90, 700 })
        {
            var (png, _) = Shoot($"chase-{frame}.png", frame, Width, Height);
            var ground = Average(png, 0, 620, 200, 700);
            Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 60 && ground.G > 130, $"frame {frame}: ground is {ground}");

            // The top of the view is sky (its tint changes; its blue stays far above the meadow's).
            var sky = Average(png, 870, 5, 970, 95);
            Assert.True(sky.B > ground.B + 60 && Luminance(sky) > 150, $"frame {frame}: top is {sky}, ground {ground}");

            // The dragon's orange fills the middle of the picture.
            var dragon = CountOrange(png, 490, 220, 790, 500);
            Assert.True(dragon > 5000, $"frame {frame}: {dragon} orange pixels in the middle");
        }
    }

    [WindowFact]
    public void Tower_lies_in_pieces_after_its_burst_and_stands_again_later()
    {
        // The upper half of the tower as the overview sees it: crates while standing, trees and sky once fallen.
        var (ax, ay) = ToPixel(new Vector3(-8.4f, 7.6f, 30f));
        var (bx, by) = ToPixel(new Vector3(-5.6f, 4.2f, 30f));
        var fallen = CountTimber(Shoot("fallen.png", FallenFrame, Width, Height).Png, ax, ay, bx, by);
        var standing = CountTimber(Shoot("standing.png", StandingAgainFrame, Width, Height).Png, ax, ay, bx, by);
        var area = (bx - ax) * (by - ay);
        Assert.True(standing > area / 2, $"standing tower covers {standing} of {area} pixels");
        Assert.True(fallen < area / 10, $"fallen tower still covers {fallen} of {area} pixels");
    }

    [WindowFact]
    public void Sky_tint_changes_the_picture_over_time()
    {
        // The sky cycles its tint every few seconds: two overview frames far apart differ in the sky band.
        var early = Path.Combine(_folder, "early.png");
        var late = Path.Combine(_folder, "late.png");
        Assert.Equal(0, DesktopProgram.Run("--sandbox", "--screenshot", early, "--at-frame", "310", "--width", "640", "--height", "360").ExitCode);
        Assert.Equal(0, DesktopProgram.Run("--sandbox", "--screenshot", late, "--at-frame", "590", "--width", "640", "--height", "360").ExitCode);
        var a = Average(PngImage.Load(early), 0, 60, 640, 80);
        var b = Average(PngImage.Load(late), 0, 60, 640, 80);
        var difference = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        Assert.True(difference > 12f, $"sky {a} then {b}");
    }

    [WindowFact]
    public void Portrait_window_still_shows_the_hud_text_at_the_bottom()
    {
        // The canvas scales from its reference size, so a tall narrow window keeps the banner readable.
        var (png, _) = Shoot("portrait.png", 330, 480, 854);
        Assert.True(CountWhite(png, 0, 854 - 120, 480, 854) > 40, "no banner text at the bottom of a portrait window");
        var sky = Average(png, 0, 100, 480, 160);
        Assert.True(sky.B > sky.R + 20, $"sky band is {sky}");
    }

    [Fact]
    public void Sandbox_runs_headless()
    {
        var (exitCode, output) = DesktopProgram.Run("--sandbox", "--headless", "--frames", "120", "--data-dir", _folder);
        Assert.True(exitCode == 0, output);
    }

    private (PngImage Png, string Output) Shoot(string name, int frame, int width, int height)
    {
        var path = Path.Combine(_folder, name);
        var (exitCode, output) = DesktopProgram.Run("--sandbox", "--screenshot", path, "--at-frame", $"{frame}", "--width", $"{width}", "--height", $"{height}");
        Assert.True(exitCode == 0, output);
        var png = PngImage.Load(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        return (png, output);
    }

    /// <summary>Where a world point lands in the overview camera's picture.</summary>
    private static (int X, int Y) ToPixel(Vector3 world)
    {
        var camera = RenderCamera.LookAt(SandboxScene.OverviewPosition, SandboxScene.OverviewTarget, SandboxScene.FieldOfView);
        var vp = ViewMatrices.View(camera.Position, camera.Rotation) * ViewMatrices.Perspective(camera.FieldOfView, Width / (float)Height, camera.Near, camera.Far);
        var ndc = ViewMatrices.ToNdc(world, vp);
        return ((int)((ndc.X + 1f) * 0.5f * Width), (int)((1f - ndc.Y) * 0.5f * Height));
    }

    private static (float R, float G, float B) Average(PngImage png, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = Math.Max(y0, 0); y < Math.Min(y1, png.Height); y++)
        {
            for (var x = Math.Max(x0, 0); x < Math.Min(x1, png.Width); x++)
            {
                var p = png[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        Assert.True(n > 0, "empty sample area");
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private static (float R, float G, float B) Brightest(PngImage png, int x0, int y0, int x1, int y1)
    {
        (float R, float G, float B) best = (0, 0, 0);
        for (var y = Math.Max(y0, 0); y < Math.Min(y1, png.Height); y++)
        {
            for (var x = Math.Max(x0, 0); x < Math.Min(x1, png.Width); x++)
            {
                var p = png[x, y];
                (float R, float G, float B) c = (p.R, p.G, p.B);
                if (Luminance(c) > Luminance(best))
                {
                    best = c;
                }
            }
        }

        return best;
    }

    private static int CountWhite(PngImage png, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = png[x, y];
                if (p.R > 225 && p.G > 225 && p.B > 225)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int CountWarm(PngImage png, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = Math.Max(y0, 0); y < Math.Min(y1, png.Height); y++)
        {
            for (var x = Math.Max(x0, 0); x < Math.Min(x1, png.Width); x++)
            {
                var p = png[x, y];
                if (p.R > 220 && p.R > p.B + 90)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int CountOrange(PngImage png, int x0, int y0, int x1, int y1) =>
        Count(png, x0, y0, x1, y1, static (r, g, b) => r > 200 && r > g + 60 && g > b + 40);

    private static int CountTimber(PngImage png, int x0, int y0, int x1, int y1) =>
        Count(png, x0, y0, x1, y1, static (r, g, b) => r > g + 25 && g > b + 25 && r is > 110 and < 235);

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(y0, 0); y < Math.Min(y1, png.Height); y++)
        {
            for (var x = Math.Max(x0, 0); x < Math.Min(x1, png.Width); x++)
            {
                var p = png[x, y];
                if (match(p.R, p.G, p.B))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static float Luminance((float R, float G, float B) c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [GeneratedRegex(@"\((\d+) draw calls, (\d+) instances\)")]
    private static partial Regex StatsLine();
}
