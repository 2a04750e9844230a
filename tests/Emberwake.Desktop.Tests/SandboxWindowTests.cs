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

    [WindowFact]
    public void Sandbox_shows_sky_above_lit_ground_bright_fire_and_text_in_few_draw_calls()
    {
        var path = Path.Combine(_folder, "sandbox.png");
        var (exitCode, output) = DesktopProgram.Run("--sandbox", "--screenshot", path, "--at-frame", "30", "--width", $"{Width}", "--height", $"{Height}");
        Assert.True(exitCode == 0, output);
        var png = PngImage.Load(path);
        Assert.Equal((Width, Height), (png.Width, png.Height));

        // Sky: the band under the HUD and above the horizon is a bright blue gradient.
        var sky = Average(png, 0, 110, Width, 160);
        Assert.True(sky.B > sky.R + 25 && sky.B > 180, $"sky band is {sky}");

        // Lit ground: the meadow in the lower corners is green and sunlit, not dark.
        var ground = Average(png, 0, 620, 200, 700);
        Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 60 && ground.G > 130, $"ground is {ground}");

        // Fire: the jet above the brazier has pixels brighter and warmer than the ground beside it.
        var (fx, fy) = ToPixel(SandboxScene.FireJetPosition);
        var flame = Brightest(png, fx - 40, fy - 120, fx + 40, fy + 5);
        var beside = Average(png, fx - 260, fy - 60, fx - 200, fy);
        Assert.True(Luminance(flame) > Luminance(beside) + 40, $"flame {flame} beside {beside} at ({fx},{fy})");
        Assert.True(CountWarm(png, fx - 40, fy - 120, fx + 40, fy + 5) > 30, "the fire has no orange or yellow in it");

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
    public void Sky_tint_changes_the_picture_over_time()
    {
        // The sky cycles its tint every few seconds: two frames far apart differ in the sky band.
        var early = Path.Combine(_folder, "early.png");
        var late = Path.Combine(_folder, "late.png");
        Assert.Equal(0, DesktopProgram.Run("--sandbox", "--screenshot", early, "--at-frame", "2", "--width", "640", "--height", "360").ExitCode);
        Assert.Equal(0, DesktopProgram.Run("--sandbox", "--screenshot", late, "--at-frame", "300", "--width", "640", "--height", "360").ExitCode);
        var a = Average(PngImage.Load(early), 0, 60, 640, 80);
        var b = Average(PngImage.Load(late), 0, 60, 640, 80);
        var difference = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        Assert.True(difference > 12f, $"sky {a} then {b}");
    }

    [WindowFact]
    public void Portrait_window_still_shows_the_hud_text_at_the_bottom()
    {
        // The canvas scales from its reference size, so a tall narrow window keeps the banner readable.
        var path = Path.Combine(_folder, "portrait.png");
        var (exitCode, output) = DesktopProgram.Run("--sandbox", "--screenshot", path, "--at-frame", "10", "--width", "480", "--height", "854");
        Assert.True(exitCode == 0, output);
        var png = PngImage.Load(path);
        Assert.Equal((480, 854), (png.Width, png.Height));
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

    private static (int X, int Y) ToPixel(Vector3 world)
    {
        var camera = RenderCamera.LookAt(SandboxScene.CameraPosition, SandboxScene.CameraTarget, SandboxScene.FieldOfView);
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

    private static float Luminance((float R, float G, float B) c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [GeneratedRegex(@"\((\d+) draw calls, (\d+) instances\)")]
    private static partial Regex StatsLine();
}
