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
    [InlineData(1f / 60f, 1f, 1)] // the default step is the 60 fps frame
    [InlineData(0.1f, 1f, 6)]
    [InlineData(0.1f, 0.5f, 3)]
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
            Assert.Equal(1f / 60f, counter.SeenDelta);
        }
    }

    [Fact]
    public void Steps_over_many_frames_match_elapsed_time_and_leftover_carries()
    {
        using var t = new TestHost();
        t.Engine.Time.FixedDeltaTime = 0.02f;
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        t.Step(61);
        // 60 frames of running after the start frame: one second, fifty steps (±1 for the carried remainder).
        Assert.InRange(counter.Steps, 49, 51);
        Assert.Equal(61, Time.FrameCount);
        Assert.Equal(61f / 60f, Time.GameTime, 3);
    }

    /// <summary>A physics-driven body, as the runner's rigid-body mode moves the dragon.</summary>
    private sealed class Flyer : Behaviour
    {
        public Emberwake.Engine.Physics.RigidBody? Body;

        protected override void OnPhysicsStep() => Body!.Velocity = new System.Numerics.Vector3(0, 0, 10);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.0012f)] // a display whose frames jitter by over a millisecond around 1/60 s
    public void At_60_fps_a_body_moved_by_physics_moves_every_frame_and_keeps_pace(float jitter)
    {
        using var host = new EngineHost();
        var go = new SceneObject("dragon");
        var body = go.AddComponent<Emberwake.Engine.Physics.RigidBody>();
        body.UseGravity = false;
        go.AddComponent<Flyer>().Body = body;
        host.Tick(1f / 60f);
        var stills = 0;
        var previous = go.Transform.Position.Z;
        var elapsed = 0.0;
        for (var i = 0; i < 600; i++)
        {
            var dt = 1f / 60f + (i % 2 == 0 ? -jitter : jitter);
            elapsed += dt;
            host.Tick(dt);
            Assert.Equal(1, host.Time.PhysicsStepsThisFrame);
            var z = go.Transform.Position.Z;
            if (z <= previous)
            {
                stills++;
            }

            previous = z;
        }

        Assert.Equal(0, stills);

        // The steps keep pace with the clock: ten seconds of frames move it about a hundred units.
        Assert.InRange(go.Transform.Position.Z, 10 * elapsed - 0.3, 10 * elapsed + 0.3);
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
