/*
 * Checks that listeners changed during a call of BindableEvent take effect from the next call,
 * nested ones included, and that calls right after a change allocate nothing. The listeners stamp
 * their names with the shared variable call, so the recorded strings show which call reached whom.
 */
using Emberwake.Engine;

namespace Emberwake.Engine.Tests.Core;

public class BindableEventTests
{
    [Fact]
    public void Listeners_changed_during_a_call_take_effect_from_the_next_call_and_a_first_call_after_a_change_allocates_nothing()
    {
        var e = new BindableEvent();
        var seen = new List<string>();
        var call = 0;
        Action late = () => seen.Add("late" + call);
        Action? second = null;
        Action first = () =>
        {
            seen.Add("first" + call);
            if (call == 1)
            {
                e.AddListener(late);
                e.RemoveListener(second!);
                // Set to 9 so that the nested call does not recurse, then put back so that the
                // outer call still records "second1".
                call = 9;
                e.Invoke(); // a nested call walks the list as it is now
                call = 1;
            }
        };
        second = () => seen.Add("second" + call);
        e.AddListener(first);
        e.AddListener(second);

        call = 1;
        e.Invoke();
        Assert.Equal(["first1", "first9", "late9", "second1"], seen);

        seen.Clear();
        call = 2;
        e.Invoke();
        Assert.Equal(["first2", "late2"], seen);

        // A kill's event heard by a listener that joined at load: its first call made a copy of the list.
        var heard = 0;
        Action count = () => heard++;
        var quiet = new BindableEvent();
        quiet.AddListener(count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        quiet.Invoke();
        quiet.RemoveListener(count);
        quiet.Invoke();
        quiet.AddListener(count);
        quiet.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One for the first call, none while the listener is removed, one after it is added again.
        Assert.Equal(2, heard);
    }
}
