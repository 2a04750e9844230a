using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;

        protected override void OnPhysicsStep()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 0)] // first frame: 0.0167 < 0.02, nothing due yet
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 0)]
    [InlineData(5f, 1f, 8)] // a stall: capped at the maximum delta, then at the step limit
    public void Fixed_steps_per_frame(float frameTime, float timeScale, int expectedSteps)
    {
        using var host = new EngineHost();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        host.Tick(0f); // starts the component
        host.Time.TimeScale = timeScale;
        host.Tick(frameTime);
        Assert.Equal(expectedSteps, counter.Steps);
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.SeenDelta);
        }
    }

    [Fact]
    public void Steps_over_many_frames_match_elapsed_time_and_leftover_carries()
    {
        using var t = new TestHost();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        t.Step(61);
        // 60 frames of running after the start frame: one second, fifty steps (±1 for the carried remainder).
        Assert.InRange(counter.Steps, 49, 51);
        Assert.Equal(61, Time.FrameCount);
        Assert.Equal(61f / 60f, Time.GameTime, 3);
    }

    [Fact]
    public void Time_scale_stops_game_time_but_not_real_time()
    {
        using var host = new EngineHost();
        host.Time.TimeScale = 0f;
        host.Tick(0.5f);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.5f, Time.UnscaledDeltaTime);
        Assert.Equal(0.5f, Time.RealTimeSinceStartup);
    }
}
