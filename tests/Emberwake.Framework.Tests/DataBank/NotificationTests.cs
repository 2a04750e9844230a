/*
 * Checks how value-change callbacks and events are delivered: who gets called, in what order and
 * with which value. Each test registers callbacks on the static providers, writes values or
 * invokes events, and compares the lines gathered in _log with the exact expected sequence. The
 * value tests share the key "k" in one static store, so they depend on starting without callbacks
 * left by another test.
 */
using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.Tests.DataBank;

public class NotificationTests : DataBankTestBase
{
    private readonly List<string> _log = [];

    /// <summary>
    /// Each use of a.Call as an argument makes a delegate that equals the others by target and
    /// method, while a.Call and b.Call differ by target. That lets a test tell matching by equality
    /// from matching by reference.
    /// </summary>
    private sealed class Recorder(List<string> log, string name)
    {
        public void Call(int v) => log.Add($"{name}:{v}");
    }

    [Fact]
    public void A_callback_is_held_once_per_key_by_target_and_method()
    {
        var a = new Recorder(_log, "a");
        var b = new Recorder(_log, "b");
        DataProvider<int>.RegisterOnValueChange("k", a.Call);
        DataProvider<int>.RegisterOnValueChange("k", a.Call);
        DataProvider<int>.RegisterOnValueChange("k", b.Call);

        DataProvider<int>.SetValue("k", 1);
        DataProvider<int>.UnregisterOnValueChange("k", a.Call);
        DataProvider<int>.SetValue("k", 2);
        // By now a is already gone, and b was never registered under "other". Both removals must
        // pass quietly and leave b on "k" alone.
        DataProvider<int>.UnregisterOnValueChange("k", a.Call);
        DataProvider<int>.UnregisterOnValueChange("other", b.Call);

        Assert.Equal(["a:1", "b:1", "b:2"], _log);
    }

    [Fact]
    public void Removal_and_registration_during_a_notification_take_effect_at_the_next_one()
    {
        // Declared before the lambda is assigned so that the lambda can capture the variable and
        // unregister itself.
        Action<int>? self = null;
        var late = new Recorder(_log, "late");
        var victim = new Recorder(_log, "victim");
        self = v =>
        {
            _log.Add($"self:{v}");
            DataProvider<int>.UnregisterOnValueChange("k", self!);
            DataProvider<int>.UnregisterOnValueChange("k", victim.Call);
            DataProvider<int>.RegisterOnValueChange("k", late.Call);
        };
        DataProvider<int>.RegisterOnValueChange("k", self);
        DataProvider<int>.RegisterOnValueChange("k", victim.Call);

        DataProvider<int>.SetValue("k", 1);
        DataProvider<int>.SetValue("k", 2);

        // The removed victim still had its turn in the first notification; late waits for the second.
        Assert.Equal(["self:1", "victim:1", "late:2"], _log);
    }

    [Fact]
    public void Callbacks_that_come_and_go_between_notifications_reuse_the_sets_room_and_keep_their_order()
    {
        // The delegates are made once here, because converting a method group inside the measured
        // loop could allocate and spoil the zero-byte check.
        Action<int> a = new Recorder(_log, "a").Call, b = new Recorder(_log, "b").Call, c = new Recorder(_log, "c").Call;
        DataProvider<int>.RegisterOnValueChange("k", a);
        DataProvider<int>.RegisterOnValueChange("k", b);
        DataProvider<int>.RegisterOnValueChange("k", c);
        DataProvider<int>.SetValue("k", 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            DataProvider<int>.UnregisterOnValueChange("k", b);
            DataProvider<int>.RegisterOnValueChange("k", b);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        DataProvider<int>.UnregisterOnValueChange("k", a);
        DataProvider<int>.SetValue("k", 2);

        Assert.Equal(0, bytes);
        // Re-registering b puts it behind c, so the second write gives c:2 and then b:2. Order
        // follows the latest registration, not the place b once had.
        Assert.Equal(["a:1", "b:1", "c:1", "c:2", "b:2"], _log);
    }

    [Fact]
    public void A_reentrant_write_completes_inside_and_the_outer_notification_keeps_its_value()
    {
        DataProvider<int>.RegisterOnValueChange("k", v =>
        {
            _log.Add($"first:{v}");
            if (v == 1)
            {
                DataProvider<int>.SetValue("k", 2);
            }
        });
        // Logs the payload beside the stored value. The write of 2 nested in the first callback
        // runs both callbacks with 2, then the outer round resumes with payload 1 while the store
        // already holds 2, hence "second:1:2".
        DataProvider<int>.RegisterOnValueChange("k", v => _log.Add($"second:{v}:{DataProvider<int>.GetValue("k")}"));

        DataProvider<int>.SetValue("k", 1);

        Assert.Equal(["first:1", "first:2", "second:2:2", "second:1:2"], _log);
    }

    [Fact]
    public void Events_reach_their_key_only_and_accessors_share_the_registry()
    {
        var accessor = new EventAccessor("Go");
        accessor.OnInvoked += () => _log.Add("go");
        EventProvider.RegisterEvent("Stop", () => _log.Add("stop"));

        EventProvider.Invoke("Go");
        accessor.Invoke();
        EventProvider.Invoke("Nobody");

        Assert.Equal(["go", "go"], _log);
    }

    [Fact]
    public void Typed_event_accessor_reaches_typed_callbacks_only_with_a_payload()
    {
        var accessor = new IntEventAccessor("Hit");
        accessor.OnInvoked += v => _log.Add($"typed:{v}");
        EventProvider<object?>.RegisterEvent("Hit", v => _log.Add($"raw:{v}"));

        // An invoke without a payload reaches nobody here, and Invoke(3) reaches the int callback
        // but not the one on the object channel of the same name.
        accessor.Invoke();
        accessor.Invoke(3);

        Assert.Equal(["typed:3"], _log);
    }
}
