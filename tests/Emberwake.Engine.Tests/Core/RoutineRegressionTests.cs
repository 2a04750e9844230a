/*
 * Checks that zero-length waits cost exactly one frame: a routine's null yield, and a call that
 * schedules itself again with no delay. The Starter behaviour starts its routine from whichever
 * frame callback the test names and records the frame number on both sides of the yield.
 */
using System.Collections;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>Routine and scheduled-call faults found by the lifecycle walk and by review.</summary>
public class RoutineRegressionTests
{
    private sealed class Starter : Behaviour
    {
        public string When = "";
        public readonly List<int> Resumed = [];
        public int Pings;

        protected override void OnStart() => StartHere("start");

        protected override void OnPhysicsStep() => StartHere("physics");

        protected override void OnUpdate() => StartHere("update");

        private void StartHere(string when)
        {
            // StartRoutine runs Body up to its first yield before returning, so Resumed is already
            // filled when the next callback arrives and the routine is started only once.
            if (When == when && Resumed.Count == 0)
            {
                StartRoutine(Body());
            }
        }

        private IEnumerator Body()
        {
            Resumed.Add(Time.FrameCount);
            yield return null;
            Resumed.Add(Time.FrameCount);
        }

        public void Ping()
        {
            // Bounded, so that a regression shows as a count rather than a hang.
            if (++Pings < 100)
            {
                Schedule(nameof(Ping), 0f);
            }
        }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("physics")]
    [InlineData("update")]
    public void Yield_null_from_a_routine_started_during_the_frame_resumes_next_frame(string when)
    {
        using var t = new TestHost();
        var starter = new SceneObject("s").AddComponent<Starter>();
        starter.When = when;
        t.Step(3);

        Assert.Equal(2, starter.Resumed.Count);
        // Resuming within the starting frame would give equal numbers, and skipping a frame would
        // give a difference of two.
        Assert.Equal(starter.Resumed[0] + 1, starter.Resumed[1]);
    }

    [Fact]
    public void A_call_that_schedules_itself_without_delay_runs_once_a_frame()
    {
        using var t = new TestHost();
        var starter = new SceneObject("s").AddComponent<Starter>();
        starter.Schedule(nameof(Starter.Ping), 0f);
        t.Step(3);

        // Three frames give three pings; running the rescheduled call in the same frame would
        // climb towards the bound of 100.
        Assert.Equal(3, starter.Pings);
    }
}
