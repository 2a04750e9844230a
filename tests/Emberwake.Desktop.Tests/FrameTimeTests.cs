/*
 * Checks the step WindowRunner.FrameDelta hands to the engine, and that the engine's own clock
 * caps game time.
 */
using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Desktop.Tests;

public class FrameTimeTests
{
    [Fact]
    public void A_five_second_stall_reaches_the_engine_whole_and_only_game_time_is_capped()
    {
        using var t = new TestHost();
        var window = new DesktopOptions();

        // FrameDelta passes all 5 seconds on; the cap is applied inside Tick, so the unscaled and
        // real-time clocks keep the full stall.
        t.Engine.Tick(WindowRunner.FrameDelta(window, 5f));

        var time = t.Engine.Time;
        Assert.Equal(5f, time.UnscaledDeltaTime);
        Assert.Equal(5.0, time.RealTimeSinceStartup, 6);
        Assert.Equal(TimeState.DefaultMaximumDeltaTime, time.DeltaTime);
        Assert.Equal(TimeState.DefaultMaximumDeltaTime, time.GameTime, 6);
    }

    [Fact]
    public void Frames_below_the_cap_pass_unchanged_and_screenshots_step_a_fixed_sixtieth()
    {
        Assert.Equal(0.25f, WindowRunner.FrameDelta(new DesktopOptions(), 0.25f));
        // With a screenshot path the measured 5 seconds are ignored, so captures don't depend on
        // machine speed.
        Assert.Equal(1f / 60f, WindowRunner.FrameDelta(new DesktopOptions { ScreenshotPath = "a.png" }, 5f));
    }
}
