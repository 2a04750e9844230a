using System.Collections;
using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class RoutineReuseTests
{
    private sealed class Counter : Behaviour
    {
        public int Steps;

        public IEnumerator Count(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_reserved_routine_is_reused_only_when_it_is_not_running_and_is_stepped_once_a_frame()
    {
        using var t = new TestHost();
        var counter = new SceneObject("c").AddComponent<Counter>();
        var other = new SceneObject("o").AddComponent<Counter>();
        t.Step();
        var slot = counter.ReserveRoutine();
        Assert.False(slot.IsRunning);

        var first = counter.StartRoutine(counter.Count(3), slot);
        Assert.Same(slot, first);

        // Running: a second start gets a routine of its own and the first keeps going.
        var second = counter.StartRoutine(counter.Count(1), slot);
        Assert.NotSame(slot, second);
        Assert.True(slot.IsRunning);

        // Another component's routine is never taken over.
        Assert.NotSame(slot, other.StartRoutine(other.Count(1), slot));

        // Stopped and started again in the same frame, while the runner still lists it: it runs once a frame.
        slot.Stop();
        counter.Steps = 0;
        Assert.Same(slot, counter.StartRoutine(counter.Count(5), slot));
        Assert.Equal(1, counter.Steps);
        t.Step();
        t.Step();
        Assert.Equal(3, counter.Steps);

        t.StepSeconds(1f);
        Assert.False(slot.IsRunning);
        Assert.Same(slot, counter.StartRoutine(counter.Count(2), slot));
        Assert.True(slot.IsRunning);
    }
}
