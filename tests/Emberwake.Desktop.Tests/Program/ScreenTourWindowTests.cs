/*
 * Draws the game in a real window and checks the pictures and the text on them. Tour walks one
 * window size through menu, run, pause, settings, loss, arena and win, and calls Shot at each
 * stop; Shot saves a picture and tests it for content, expected texts, text size, window edges and
 * overlaps. Frame is the shared loop body that ties the window's size to the game's Screen and
 * then steps and draws. The fullscreen test uses Frame with CheckMenuLayout instead. The window
 * must be open before the view is made and closed after the view is disposed.
 */
using Emberwake.Content.Screens;
using Emberwake.Desktop.Screens;
using Emberwake.Engine;
using Emberwake.Game.Flow;
using Raylib_cs;

namespace Emberwake.Desktop.Tests.Program;

/// <summary>
/// Every screen of the game, drawn in a real window at three sizes (the window resized between them, as a
/// player would): each picture has something in it, its title where it belongs, and no two texts overlap
/// or leave the window. EMBERWAKE_KEEP_SHOTS=folder keeps the pictures for a look.
/// </summary>
public sealed class ScreenTourWindowTests
{
    /// <summary>
    /// The first size also opens the window; the last one is taller than it is wide.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (960, 540), (450, 800)];

    [WindowFact]
    public void Every_screen_is_drawn_legibly_at_every_size()
    {
        var keep = Environment.GetEnvironmentVariable("EMBERWAKE_KEEP_SHOTS");
        // With the variable set, the pictures go to that folder and stay; otherwise a temporary
        // folder is used and deleted at the end.
        var folder = keep ?? Path.Combine(Path.GetTempPath(), "emberwake-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags are read when the window is created, so this must come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Sizes[0].W, Sizes[0].H, "screen tour");
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window whose graphics context it draws with. Text recording is on because the checks
            // read TextInk.
            using var view = new GameView(dev: false) { RecordTextInk = true };
            foreach (var (w, h) in Sizes)
            {
                Raylib.SetWindowSize(w, h);
                Tour(view, w, h, folder);
            }
        }
        finally
        {
            Raylib.CloseWindow();
            if (keep is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [WindowFact]
    public void Fullscreen_fills_the_monitor_and_the_screens_follow_each_change_of_size()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(640, 360, "fullscreen");
        try
        {
            using var view = new GameView(dev: false) { RecordTextInk = true };
            using var run = new GameRun();
            run.RunUntil(() => GameManager.HasInstance && GameRun.MenuReady(), 600, "the menu");
            run.Step(120);
            // Read while still in a window, as the size that fullscreen is expected to take.
            var monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
            // Given the window's opening size, which is what leaving fullscreen must bring back.
            var mode = new WindowMode(640, 360);

            mode.Set(true);
            CheckMenuLayout(run, view, monitor.Item1, monitor.Item2);
            Assert.True(WindowMode.IsFullscreen);

            mode.Set(false);
            CheckMenuLayout(run, view, 640, 360);
            Assert.False(WindowMode.IsFullscreen);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The picture is the window's size and the menu's title sits centred at its top.</summary>
    private static void CheckMenuLayout(GameRun run, GameView view, int w, int h)
    {
        // Two frames, because the size is read at the start of a frame and the layout may need one
        // more to follow it.
        Frame(run, view);
        Frame(run, view);
        Assert.Equal((w, h), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal((w, h), (Screen.Width, Screen.Height));
        var found = false;
        foreach (var (ink, text) in view.TextInk)
        {
            if (text == "Level 1")
            {
                found = true;
                // The title's middle may be 3 pixels off: in a 640 wide window it must lie between
                // 317 and 323.
                Assert.InRange(ink.X + (ink.Width / 2f), (w / 2f) - 3f, (w / 2f) + 3f);
                // The title must start in the top fifth, which is 72 pixels in a window 360 high.
                Assert.InRange(ink.Y, 0f, h * 0.2f);
            }
            else if (text == "Tap to play")
            {
                // The bottom edge of the hint must lie in the lowest quarter, from 270 to 360 in
                // that window.
                Assert.InRange(ink.Y + ink.Height, h * 0.75f, h);
            }
        }

        Assert.True(found, "no level title on the menu");
    }

    private static void Tour(GameView view, int w, int h, string folder)
    {
        // This run is closed before the autopilot's run opens below, since the manager and the
        // pause menu are reached through statics.
        using (var run = new GameRun())
        {
            // One frame first, so the game knows the new window size before the menu is awaited.
            Frame(run, view);
            Assert.Equal((w, h), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            run.RunUntil(() => GameManager.HasInstance && GameRun.Manager.State == GameManager.GameState.Menu && GameRun.MenuReady(), 600, "the menu");

            // The cover fades out once the level is in.
            run.Step(120);
            Shot(run, view, folder, $"menu-{w}x{h}", "Tap to play", "Level 1", "Hold to breathe fire, drag to steer");

            run.StartLevel();
            run.Step(240);
            Shot(run, view, folder, $"run-{w}x{h}", "Level 1");

            var pause = PauseMenu.Current!;
            pause.Pause();
            Shot(run, view, folder, $"pause-{w}x{h}", "Paused", "Resume", "Restart", "Settings");
            pause.OpenSettings();
            Shot(run, view, folder, $"settings-{w}x{h}", "Settings", "Volume: 80%", "Fullscreen: Off", "Reduced flashing: Off", "Reduced shake: Off", "Back");
            // Called with the settings page still open; the game must be running again before the
            // loss is forced.
            pause.Resume();

            GameRun.Manager.Lose();
            run.RunUntil(() => GameRun.Manager.State == GameManager.GameState.Lose, 60, "the loss");
            run.Step(30);
            Shot(run, view, folder, $"lose-{w}x{h}", "Your dragon fell", "Retry");
        }

        // The autopilot has to play its way to the arena, so this run gets a fixed seed and up to
        // 7200 steps.
        using var auto = new GameRun(new DesktopOptions { Headless = true, Autoplay = true, Seed = 4 });
        auto.RunUntil(() => GameManager.HasInstance && GameRun.Manager.State == GameManager.GameState.EndSequence, 60 * 120, "the arena");
        auto.Step(60);
        Shot(auto, view, folder, $"arena-{w}x{h}");

        // The result is the game's balance; the screen is what is looked at here.
        if (GameRun.Manager.State == GameManager.GameState.EndSequence)
        {
            GameRun.Manager.Win();
        }

        auto.RunUntil(() => GameRun.Manager.State is GameManager.GameState.Win or GameManager.GameState.Lose, 60 * 30, "the result");
        // Fails if the autopilot had already lost by itself, because the picture below needs the
        // win screen.
        Assert.Equal(GameManager.GameState.Win, GameRun.Manager.State);
        auto.Step(100);
        Shot(auto, view, folder, $"win-{w}x{h}", "Level complete!", "Next level");
    }

    /// <summary>
    /// Runs one turn of the loop. The window's size is copied to Screen before the step, so that
    /// the game lays itself out for the same size the view then draws.
    /// </summary>
    private static void Frame(GameRun run, GameView view)
    {
        view.BeginFrame();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        run.Step();
        Raylib.BeginDrawing();
        view.Draw();
        Raylib.EndDrawing();
    }

    private static void Shot(GameRun run, GameView view, string folder, string name, params string[] texts)
    {
        // Two frames: the first lays the screen out for this window, the second is the picture.
        Frame(run, view);
        view.BeginFrame();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A tick of zero seconds updates the game without moving its time on, so the picture shows
        // the moment the first frame reached.
        run.Session.Tick(0f);
        Raylib.BeginDrawing();
        view.Draw();
        var path = Path.Combine(folder, name + ".png");
        // The capture comes before EndDrawing, which swaps the buffers; after that the finished
        // frame could no longer be read back reliably.
        Assert.True(ScreenCapture.SaveCurrentFrame(path, out var error), error);
        Raylib.EndDrawing();

        var png = PngImage.Load(path);
        // Guards the text checks below, which look at recorded rectangles and not at the pixels.
        Assert.True(Spread(png) > 30, $"{name}: the picture is blank");
        var ink = view.TextInk;
        foreach (var text in texts)
        {
            Assert.True(Contains(ink, text), $"{name}: '{text}' is not drawn; drawn: {Describe(ink)}");
        }

        for (var i = 0; i < ink.Count; i++)
        {
            var a = ink[i].Ink;
            // One pixel of slack on each side allows for rounding at the window's edge.
            Assert.True(a.X >= -1 && a.Y >= -1 && a.X + a.Width <= png.Width + 1 && a.Y + a.Height <= png.Height + 1, $"{name}: '{ink[i].Text}' leaves the window at {a.X},{a.Y} {a.Width}x{a.Height}");
            Assert.True(ink[i].Ink.Height >= 12, $"{name}: '{ink[i].Text}' is too small to read ({a.Height} px)");
            // Starting after i compares each pair once and no text with itself.
            for (var j = i + 1; j < ink.Count; j++)
            {
                var b = ink[j].Ink;
                // Strict comparisons let texts touch: one that spans 10 to 30 does not overlap one
                // that starts at 30.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{name}: '{ink[i].Text}' overlaps '{ink[j].Text}'");
            }
        }
    }

    /// <summary>
    /// Needs the whole text to match, case included, so "Level 1" is not found in "Level 10".
    /// </summary>
    private static bool Contains(IReadOnlyList<(Rectangle Ink, string Text)> ink, string text)
    {
        foreach (var (_, t) in ink)
        {
            if (t == text)
            {
                return true;
            }
        }

        return false;
    }

    private static string Describe(IReadOnlyList<(Rectangle Ink, string Text)> ink)
    {
        var names = new List<string>();
        foreach (var (_, t) in ink)
        {
            names.Add(t);
        }

        return string.Join(" | ", names);
    }

    /// <summary>The range of luminance over a coarse grid: a blank picture has none.</summary>
    private static int Spread(PngImage png)
    {
        // The bounds start reversed, so the first sample sets them both.
        int min = 255, max = 0;
        // Every sixteenth pixel both ways gives 80 by 45, or 3600 samples, for a 1280 by 720
        // picture. Luminance here is the plain mean of the three channels.
        for (var y = 0; y < png.Height; y += 16)
        {
            for (var x = 0; x < png.Width; x += 16)
            {
                var (r, g, b, _) = png[x, y];
                var l = (r + g + b) / 3;
                min = Math.Min(min, l);
                max = Math.Max(max, l);
            }
        }

        return max - min;
    }
}
