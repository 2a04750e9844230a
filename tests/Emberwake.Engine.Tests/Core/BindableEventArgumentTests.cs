/*
 * Tests BindableEvent, with and without an argument, on two rules: a running call keeps the
 * listeners it began with, and a call after a change to the list allocates nothing. Each test lets
 * one listener edit the list and invoke the event again from inside a call, while a list of
 * strings records who ran in what order. A second event is then measured with the thread's
 * allocation counter.
 */
using Emberwake.Engine;

namespace Emberwake.Engine.Tests.Core;

public class BindableEventArgumentTests
{
    [Fact]
    public void Listeners_changed_during_a_call_take_effect_from_the_next_call_and_a_steady_call_allocates_nothing()
    {
        var e = new BindableEvent<int>();
        var seen = new List<string>();
        Action<int> late = v => seen.Add("late" + v);
        Action<int>? second = null;
        Action<int> first = v =>
        {
            seen.Add("first" + v);
            // Holds for the outer call alone, since the nested one passes 9; without it the calls
            // would recurse without end.
            if (v == 1)
            {
                e.AddListener(late);
                e.RemoveListener(second!);
                e.Invoke(9); // a nested call walks the list as it is now
            }
        };
        second = v => seen.Add("second" + v);
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke(1);
        Assert.Equal(["first1", "first9", "late9", "second1"], seen);

        seen.Clear();
        e.Invoke(2);
        Assert.Equal(["first2", "late2"], seen);

        // A call after a change makes no copy of the list.
        var total = 0;
        Action<int> add = v => total += v;
        var quiet = new BindableEvent<int>();
        quiet.AddListener(add);
        quiet.Invoke(1);
        // Removing and adding again makes the measured call the first after a change; the earlier
        // call keeps one-time costs out of the count.
        quiet.RemoveListener(add);
        quiet.AddListener(add);
        var before = GC.GetAllocatedBytesForCurrentThread();
        quiet.Invoke(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, total);
    }

    [Fact]
    public void The_event_without_an_argument_follows_the_same_rules_and_makes_no_copy_after_a_change()
    {
        var e = new BindableEvent();
        var seen = new List<string>();
        var nested = false;
        Action late = () => seen.Add("late");
        Action? second = null;
        Action first = () =>
        {
            seen.Add("first");
            // No argument tells the calls apart here, so a flag stops the recursion and keeps the
            // later call from editing the list again.
            if (!nested)
            {
                nested = true;
                e.AddListener(late);
                e.RemoveListener(second!);
                e.Invoke();
            }
        };
        second = () => seen.Add("second");
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke();
        Assert.Equal(["first", "first", "late", "second"], seen);
        seen.Clear();
        e.Invoke();
        Assert.Equal(["first", "late"], seen);

        var count = 0;
        Action add = () => count++;
        var quiet = new BindableEvent();
        // Room is set aside before measuring, because AddListener is inside the measured span too.
        quiet.ReserveListeners(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        quiet.AddListener(add);
        quiet.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, count);
    }
}
