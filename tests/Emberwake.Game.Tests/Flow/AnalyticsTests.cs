/*
 * Checks what is reported when the game manager enters play, wins or loses, and how PublisherSdk
 * keeps and writes it. Tests call the manager's fan-out methods directly, pass time with engine
 * ticks, and then read the SDK's event list or the JSON lines file. An attempt gives a Start
 * event, and its end gives a progression event followed by a design event with the rounded play
 * time. Only tests that hand the temporary folder to MiniMain look at the file.
 */
using System.Text.Json;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Tests.Flow;

public sealed class AnalyticsTests : IDisposable
{
    // Quarter seconds add up exactly in floats, so the rounding cases are not blurred by accumulated error.
    private const float Quarter = 0.25f;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberwake-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that run without the folder never create it, so it may be missing here.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Passes time in exact quarter seconds of real time, so 14 quarters are 3.5 s. With a time
    /// scale of 0 the ticks still run but game time stands still.
    /// </summary>
    private static void Play(MiniMain game, int quarters)
    {
        for (var i = 0; i < quarters; i++)
        {
            game.Host.Engine.Tick(Quarter);
        }
    }

    /// <summary>
    /// Tuples compare by value, so a whole sequence of events can be checked, order included, with
    /// one assertion.
    /// </summary>
    private static (string Kind, ProgressionStatus Status, string Name, float Value)[] Events() =>
        [.. PublisherSdk.Instance.Events.Select(e => (e.Kind, e.Status, e.Name, e.Value))];

    /// <summary>
    /// Both halves are covered: 14 quarters are 3.5 s and round up to 4, while 10 quarters are 2.5
    /// s and round down to 2, the even neighbour in each case. Nine quarters are 2.25 s, an
    /// ordinary rounding to 2, and zero quarters still report a duration of 0.
    /// </summary>
    [Theory]
    [InlineData(41, 14, false, "Level_041", "LevelDuration:Failed:Level_041", 4f)]
    [InlineData(3, 10, true, "Level_003", "LevelDuration:Completed:Level_003", 2f)]
    [InlineData(7, 9, false, "Level_007", "LevelDuration:Failed:Level_007", 2f)]
    [InlineData(1234, 0, true, "Level_1234", "LevelDuration:Completed:Level_1234", 0f)]
    public void A_level_reports_start_and_end_with_its_play_time_rounded_half_to_even(
        int level, int quarters, bool won, string name, string durationEvent, float seconds)
    {
        // The seed puts the level in the store before the game boots, so the manager starts on it
        // without a level change.
        using var game = new MiniMain(seed: s => s.Int("CurrentLevel", level));
        game.Manager.OnGameEnter();
        Play(game, quarters);
        if (won)
        {
            game.Manager.OnWinScreen();
        }
        else
        {
            game.Manager.OnLoseScreen();
        }

        var end = won ? ProgressionStatus.Complete : ProgressionStatus.Fail;
        Assert.Equal(
            [("progression", ProgressionStatus.Start, name, 0f),
             ("progression", end, name, 0f),
             ("design", ProgressionStatus.Undefined, durationEvent, seconds)],
            Events());
    }

    /// <summary>
    /// A sixtieth of a second has no exact float form, so a plain running sum could land just
    /// beside a half and round the wrong way. The timer must still see 210 frames as 3.5 s and
    /// 216030 frames as 3600.5 s, which goes to the even 3600.
    /// </summary>
    [Theory]
    [InlineData(210, 4f)] // 3.5 s: halves go to the even neighbour
    [InlineData(750, 12f)] // 12.5 s
    [InlineData(690, 12f)] // 11.5 s
    [InlineData(150, 2f)] // 2.5 s
    [InlineData(60 * 60 * 60 + 30, 3600f)] // an hour and half a second: still exact to the millisecond
    [InlineData(59, 1f)]
    public void At_60_fps_the_play_time_holds_the_examples_and_long_plays(int frames, float seconds)
    {
        using var game = new MiniMain();
        game.Manager.OnGameEnter();
        for (var i = 0; i < frames; i++)
        {
            game.Host.Engine.Tick(1f / 60f);
        }

        game.Manager.OnWinScreen();
        // The duration is the last event sent when a level ends, so the index from the end picks
        // it out.
        Assert.Equal(seconds, Events()[^1].Value);
    }

    /// <summary>
    /// Shorter numbers are padded with zeros, and longer ones such as 1234 are kept whole, not cut
    /// to three digits.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(41, "041")]
    [InlineData(123, "123")]
    [InlineData(1234, "1234")]
    public void Level_ids_have_at_least_three_digits(int level, string id) =>
        Assert.Equal(id, AnalyticsManager.LevelId(level));

    [Fact]
    public void A_paused_time_scale_stops_the_timer_and_a_new_start_resets_it()
    {
        using var game = new MiniMain();
        var analytics = SceneObject.FindFirstObjectOfType<AnalyticsManager>()!;
        game.Manager.OnGameEnter();
        Play(game, 4);
        Assert.Equal(1f, analytics.CurrentGameplayTime);

        Time.TimeScale = 0f;
        // Two seconds of real time pass here, but at scale 0 they add nothing to the one second
        // already counted.
        Play(game, 8);
        Assert.Equal(1f, analytics.CurrentGameplayTime);

        Time.TimeScale = 1f;
        Play(game, 6);
        game.Manager.OnWinScreen();
        Play(game, 4);
        // The six quarters before the win bring 1 s to 2.5 s. The four after it are not counted,
        // so the timer stops at the win, and 2.5 is reported as 2.
        Assert.Equal(2.5f, analytics.CurrentGameplayTime);
        Assert.Equal(2f, PublisherSdk.Instance.Events[^1].Value);

        // A reload during play starts over without reporting the abandoned attempt.
        game.Manager.OnGameEnter();
        Play(game, 2);
        game.Manager.OnGameEnter();
        Assert.Equal(0f, analytics.CurrentGameplayTime);
        Play(game, 1);
        game.Manager.OnLoseScreen();
        // The Undefined entries are the duration events. Two Starts in a row show that entering
        // play again sends nothing for the attempt it replaces.
        Assert.Equal(
            ["Start", "Complete", "Undefined", "Start", "Start", "Fail", "Undefined"],
            PublisherSdk.Instance.Events.Select(e => e.Status.ToString()));
        // One quarter second was played since the last start, and 0.25 rounds to 0. Time left over
        // from the abandoned attempt would have made it 0.75 and given 1.
        Assert.Equal(0f, PublisherSdk.Instance.Events[^1].Value);
    }

    [Fact]
    public void Events_are_appended_as_json_lines_beside_the_store_and_logged_in_development_builds()
    {
        // The flag is static and outlives the test, so its old value is kept and put back in the
        // finally block even when an assertion fails.
        var before = EngineHost.IsDevelopmentBuild;
        EngineHost.IsDevelopmentBuild = true;
        try
        {
            using var game = new MiniMain(_data, s => s.Int("CurrentLevel", 41));
            game.Manager.OnGameEnter();
            Play(game, 14);
            game.Manager.OnLoseScreen();
            Assert.True(game.Host.Logged(LogLevel.Info, "Analytics progression Fail Level_041 0"));
            Assert.True(game.Host.Logged(LogLevel.Info, "Analytics design Undefined LevelDuration:Failed:Level_041 4"));
        }
        finally
        {
            EngineHost.IsDevelopmentBuild = before;
        }

        // The game has been disposed by now, and the file must hold the same three events in the
        // order they were sent.
        var lines = File.ReadAllLines(Path.Combine(_data, PublisherSdk.FileName));
        Assert.Equal(3, lines.Length);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal("progression", start.RootElement.GetProperty("type").GetString());
        Assert.Equal("Start", start.RootElement.GetProperty("status").GetString());
        Assert.Equal("Level_041", start.RootElement.GetProperty("progression").GetString());
        Assert.Equal(0, start.RootElement.GetProperty("score").GetInt32());
        using var fail = JsonDocument.Parse(lines[1]);
        Assert.Equal("Fail", fail.RootElement.GetProperty("status").GetString());
        using var duration = JsonDocument.Parse(lines[2]);
        Assert.Equal("design", duration.RootElement.GetProperty("type").GetString());
        Assert.Equal("LevelDuration:Failed:Level_041", duration.RootElement.GetProperty("event").GetString());
        Assert.Equal(4f, duration.RootElement.GetProperty("value").GetSingle());
        Assert.True(duration.RootElement.TryGetProperty("time", out _));
    }

    /// <summary>
    /// JSON has no number form for NaN or infinity, so such values are written as strings.
    /// GetString would throw on a number, so the assertions check the type as well as the text.
    /// </summary>
    [Fact]
    public void A_design_value_that_is_not_a_finite_number_is_still_recorded_and_written()
    {
        using var game = new MiniMain(_data);
        PublisherSdk.Instance.TrackDesignEvent("Odd", float.NaN);
        PublisherSdk.Instance.TrackDesignEvent("Huge", float.PositiveInfinity);

        Assert.Equal(2, PublisherSdk.Instance.Events.Count);
        var lines = File.ReadAllLines(Path.Combine(_data, PublisherSdk.FileName));
        Assert.Equal(2, lines.Length);
        using var odd = JsonDocument.Parse(lines[0]);
        Assert.Equal("NaN", odd.RootElement.GetProperty("value").GetString());
        using var huge = JsonDocument.Parse(lines[1]);
        Assert.Equal("Infinity", huge.RootElement.GetProperty("value").GetString());
    }
}
