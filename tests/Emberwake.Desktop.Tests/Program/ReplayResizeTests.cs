using Emberwake.Desktop.Replays;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Game.Settings;
using Emberwake.Game.Utils;

namespace Emberwake.Desktop.Tests.Program;

/// <summary>A replay follows the window through its resizes and keeps the settings that move the hashed state.</summary>
public sealed class ReplayResizeTests
{
    private static ReplayFile Record(string folder)
    {
        Screen.SetSize(1280, 720);
        using var run = new GameRun(new DesktopOptions { Headless = true, Autoplay = true, Seed = 5, RecordPath = "never-saved.ewr" }, folder);
        run.RunUntil(() => Game.Flow.GameManager.Instance?.State == Game.Flow.GameManager.GameState.Game, 60 * 20, "the run");

        // The autopilot steers in window pixels, so what a pointer position means changes with each size.
        run.Step(120);
        Screen.SetSize(960, 540);
        run.Step(120);
        Screen.SetSize(450, 800);
        run.Step(120);

        // End mid-shake (a burst beside the dragon): the camera's place then depends on the shake setting.
        var shake = FindShake();
        run.RunUntil(() => shake.Trauma > 0.2f, 60 * 60, "a shake");
        run.Step(2);
        var file = run.Session.Recorder!.File;
        file.FinalHash = StateHash.Compute(run.Session.Host);
        return ReplayFile.Parse(file.ToBytes(), "resized");
    }

    private static ulong Play(ReplayFile file)
    {
        Screen.SetSize(1280, 720);
        using var again = new GameRun(new DesktopOptions { Headless = true }, replay: file);
        while (!again.Session.Playback!.Finished)
        {
            again.Step();
        }

        return StateHash.Compute(again.Session.Host);
    }

    [Fact]
    public void Playback_takes_each_window_size_when_the_recording_did_and_ends_in_the_same_state()
    {
        var file = RecordWith(reducedShake: false);

        Assert.Equal((1280, 720), (file.ScreenWidth, file.ScreenHeight));
        Assert.Equal((450, 800), (file.Frames[^1].ScreenWidth, file.Frames[^1].ScreenHeight));
        Assert.Equal(file.FinalHash, Play(file));
        Assert.Equal((450, 800), (Screen.Width, Screen.Height));

        // Played at one size throughout, the same input ends elsewhere: the menu's tap, made in the wide
        // window, falls outside a narrow one.
        var oneSize = new ReplayFile { Seed = file.Seed, Level = file.Level, ScreenWidth = 450, ScreenHeight = 800, FinalHash = file.FinalHash };
        foreach (var f in file.Frames)
        {
            oneSize.Frames.Add(f with { ScreenWidth = 450, ScreenHeight = 800 });
        }

        Assert.NotEqual(file.FinalHash, Play(oneSize));
    }

    [Fact]
    public void A_recording_made_with_reduced_shake_replays_with_it()
    {
        var before = GameSettings.Current;
        try
        {
            var file = RecordWith(reducedShake: true);
            Assert.True(file.ReducedShake);
            Assert.Equal(file.FinalHash, Play(file));

            // The shake moves the camera, which the hash covers: played shaking, the recording ends elsewhere.
            file.ReducedShake = false;
            Assert.NotEqual(file.FinalHash, Play(file));
        }
        finally
        {
            GameSettings.Current = before;
        }
    }

    private static CameraShake FindShake()
    {
        var scenes = EngineHost.Current!.Scenes;
        for (var i = 0; i < scenes.SceneCount; i++)
        {
            if (scenes.GetSceneAt(i).FindInScene<CameraShake>() is { } shake)
            {
                return shake;
            }
        }

        throw new InvalidOperationException("no camera shake");
    }

    /// <summary>Records with "Reduced shake" as the player left it in the settings of the data folder.</summary>
    private static ReplayFile RecordWith(bool reducedShake)
    {
        var before = GameSettings.Current;
        var folder = Path.Combine(Path.GetTempPath(), "emberwake-resize-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            GameSettings.Open(folder).ReducedShake = reducedShake;
            return Record(folder);
        }
        finally
        {
            GameSettings.Current = before;
            Directory.Delete(folder, recursive: true);
        }
    }
}
