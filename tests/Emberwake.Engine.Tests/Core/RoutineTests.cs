/*
 * Checks when routines resume, how nested ones return to their parent, what stops them, and how
 * calls scheduled by name behave. The Runner behaviour records the frame number around each yield,
 * so a test reads the timing from the Resumed list. Tests that compare exact frames step once
 * before starting the routine, which makes the first recorded frame 1.
 */
using System.Collections;
using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<int> Resumed = [];
        public int Calls;
        public bool Flag;

        public void Ping() => Calls++;

        public IEnumerator Wait(object? instruction)
        {
            Resumed.Add(Time.FrameCount);
            yield return instruction;
            Resumed.Add(Time.FrameCount);
        }

        public IEnumerator Outer()
        {
            yield return Inner();
            // The sign is flipped so that the parent's entry can be told apart from those of the
            // inner routine.
            Resumed.Add(-Time.FrameCount);
        }

        private IEnumerator Inner()
        {
            Resumed.Add(Time.FrameCount);
            yield return null;
            Resumed.Add(Time.FrameCount);
        }
    }

    public static TheoryData<string, float, int?> Waits => new()
    {
        // kind, time scale, frame on which the routine resumes when started on frame 1 (null: never within 120 frames)
        { "null", 1f, 2 },
        { "null", 0f, 2 },
        { "seconds", 1f, 31 },
        { "seconds", 0f, null },
        { "realtime", 1f, 31 },
        { "realtime", 0f, 31 },
        { "endofframe", 1f, 2 },
        { "until", 1f, 10 },
        { "while", 0f, 10 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_yield_resumes_on_the_expected_frame(string kind, float timeScale, int? expectedFrame)
    {
        using var t = new TestHost();
        var runner = new SceneObject("r").AddComponent<Runner>();
        t.Engine.Time.TimeScale = timeScale;
        object? instruction = kind switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(0.495f),
            "realtime" => new WaitForSecondsRealtime(0.495f),
            "endofframe" => WaitForEndOfFrame.Instance,
            "until" => new WaitUntil(() => runner.Flag),
            "while" => new WaitWhile(() => !runner.Flag),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        t.Step();
        var routine = runner.StartRoutine(runner.Wait(instruction));
        // The routine starts after frame 1 has finished, and the loop steps frames 2 to 121, which
        // gives the 120 frames named in the table. It stops early once the routine ends.
        for (var frame = 2; frame <= 121 && routine.IsRunning; frame++)
        {
            // The flag is raised just before frame 10 is stepped, so both conditional waits must
            // resume on that very frame.
            if (frame == 10)
            {
                runner.Flag = true;
            }

            t.Step();
        }

        if (expectedFrame is null)
        {
            // With a time scale of 0 game time stands still, so a wait in game seconds is still
            // pending with only its first entry recorded.
            Assert.True(routine.IsRunning);
            Assert.Single(runner.Resumed);
        }
        else
        {
            Assert.False(routine.IsRunning);
            Assert.Equal([1, expectedFrame.Value], runner.Resumed);
        }
    }

    [Fact]
    public void Nested_routines_run_inline_and_hand_back_to_their_parent()
    {
        using var t = new TestHost();
        var runner = new SceneObject("r").AddComponent<Runner>();
        t.Step();
        runner.StartRoutine(runner.Outer());
        t.Step(2);
        // Inner runs at once on frame 1 and resumes on frame 2. Outer then continues in that same
        // frame, giving -2 and not -3.
        Assert.Equal([1, 2, -2], runner.Resumed);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_or_destroyed_but_not_when_disabled()
    {
        using var t = new TestHost();
        var runner = new SceneObject("r").AddComponent<Runner>();
        var survives = runner.StartRoutine(runner.Wait(new WaitForSeconds(1f)));
        // Disabling only the component leaves the routine running, whereas deactivating its object
        // stops it immediately, without a step.
        runner.Enabled = false;
        Assert.True(survives.IsRunning);
        runner.SceneObject.SetActive(false);
        Assert.False(survives.IsRunning);

        runner.SceneObject.SetActive(true);
        var second = runner.StartRoutine(runner.Wait(new WaitForSeconds(1f)));
        SceneObject.Destroy(runner.SceneObject);
        // Unlike deactivation, the effect of Destroy is checked only after a frame has been
        // stepped.
        t.Step();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Scheduled_calls_by_name_run_after_their_delay_and_can_be_cancelled()
    {
        using var t = new TestHost();
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.Schedule(nameof(Runner.Ping), 0.25f);
        runner.Schedule(nameof(Runner.Ping), 1f);
        t.StepSeconds(0.5f);
        Assert.Equal(1, runner.Calls);
        // The 0.25 s call has already run by 0.5 s. Cancelling by name drops the remaining 1 s
        // call, which would otherwise have run within the next second and made the count 2.
        runner.CancelScheduled(nameof(Runner.Ping));
        t.StepSeconds(1f);
        Assert.Equal(1, runner.Calls);

        // A name with no matching method is reported in the log and does not throw.
        runner.Schedule("Missing", 0.1f);
        Assert.Contains(t.Log, e => e.Message.Contains("Cannot schedule Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_operation()
    {
        using var t = new TestHost();
        t.Engine.Scenes.Register("Level", _ => new SceneObject("thing"));
        var runner = new SceneObject("r").AddComponent<Runner>();
        var op = t.Engine.Scenes.LoadSceneAsync("Level");
        // The operation itself is the yielded value, so the routine stays suspended until the load
        // is done.
        var routine = runner.StartRoutine(runner.Wait(op));
        t.RunUntil(() => !routine.IsRunning, 10);
        Assert.True(op.IsDone);
        Assert.Equal("thing", t.Engine.Scenes.GetSceneByName("Level")!.RootObjects[0].Name);
    }
}
