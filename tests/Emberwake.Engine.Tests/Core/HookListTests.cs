/*
 * Checks the order and number of update and late-update calls while objects are switched on and
 * off. Counter notes the frame each hook ran in and reports a second run in the same frame, or a
 * step back in execution order, to the static s_failures, which two of the tests expect to be
 * empty. PassStart, with the lowest order, resets the order check at the start of an update pass.
 * The tests cover allocation when many objects join together, the place a reactivated object
 * takes, and random churn among 300 components.
 */
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>The per-frame hook lists kept incrementally: exactly one call per running component, in order, under churn.</summary>
public sealed class HookListTests : IDisposable
{
    /// <summary>
    /// Static so that the nested components can reach it. Failures are gathered instead of asserted
    /// in place, because the engine logs what a hook throws and carries on, which would hide a
    /// failed assert.
    /// </summary>
    private static readonly List<string> s_failures = [];
    private static int s_lastOrder;
    private readonly TestHost _t = new();

    public HookListTests()
    {
        // The list outlives the test instance, so what an earlier test left must go first.
        s_failures.Clear();
    }

    public void Dispose() => _t.Dispose();

    private class Counter : Behaviour
    {
        public List<string>? Order;
        public int UpdateFrame = -1;
        public int LateFrame = -1;
        public int Updates;
        public Action<Counter>? Meddle;

        /// <summary>
        /// Has to repeat the number in the class's ExecutionOrder attribute, since the order check
        /// compares this value.
        /// </summary>
        protected virtual int ExecutionOrderValue => 0;

        protected override void OnUpdate()
        {
            if (UpdateFrame == Time.FrameCount)
            {
                s_failures.Add($"{Name} updated twice in frame {Time.FrameCount}");
            }

            if (ExecutionOrderValue < s_lastOrder)
            {
                s_failures.Add($"{Name} (order {ExecutionOrderValue}) ran after order {s_lastOrder}");
            }

            s_lastOrder = ExecutionOrderValue;
            UpdateFrame = Time.FrameCount;
            Updates++;
            Order?.Add(SceneObject.Name);
            Meddle?.Invoke(this);
        }

        protected override void OnLateUpdate()
        {
            if (LateFrame == Time.FrameCount)
            {
                s_failures.Add($"{Name} late-updated twice in frame {Time.FrameCount}");
            }

            LateFrame = Time.FrameCount;
        }
    }

    [ExecutionOrder(-5)]
    private sealed class Early : Counter
    {
        protected override int ExecutionOrderValue => -5;
    }

    [ExecutionOrder(5)]
    private sealed class Late : Counter
    {
        protected override int ExecutionOrderValue => 5;
    }

    [ExecutionOrder(-1000)]
    private sealed class PassStart : Behaviour
    {
        protected override void OnUpdate() => s_lastOrder = int.MinValue;
    }

    [Fact]
    public void Waiting_objects_that_all_start_at_once_find_room_in_the_hook_lists()
    {
        // As a level's pooled effects and waiting pieces: made inactive at load, started together mid-game.
        var waiting = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var obj = new SceneObject($"waiting {i}");
            // Late has the highest order here, 5, so s_lastOrder cannot exceed it and the check
            // holds without a PassStart.
            obj.AddComponent<Late>();
            obj.SetActive(false);
            waiting.Add(obj);
        }

        // Each has started once, alone, so what is measured is only their joining the lists together.
        foreach (var obj in waiting)
        {
            obj.SetActive(true);
            _t.Step();
            obj.SetActive(false);
        }

        _t.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var obj in waiting)
        {
            obj.SetActive(true);
        }

        // Read before the step, so the sum covers the forty SetActive calls and nothing the frame
        // itself does.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _t.Step();
        Assert.Equal(0, allocated);
        // One update from the frame each ran alone, one from the frame they ran together.
        Assert.All(waiting, o => Assert.Equal(2, o.GetComponent<Late>()!.Updates));
        Assert.Empty(s_failures);
    }

    [Fact]
    public void A_reactivated_object_runs_after_the_others_of_its_order_until_siblings_are_reordered()
    {
        var order = new List<string>();
        var objects = new List<SceneObject>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var obj = new SceneObject(name);
            obj.AddComponent<Counter>().Order = order;
            objects.Add(obj);
        }

        // Object a now has two components: Early, at -5, runs ahead of the three Counters, giving
        // a, a, b, c.
        objects[0].AddComponent<Early>().Order = order;
        _t.Step(2);
        order.Clear();
        _t.Step();
        Assert.Equal(["a", "a", "b", "c"], order);

        // Released and spawned again: it rejoins at the end of its order, with no walk of the scene.
        objects[0].SetActive(false);
        objects[0].SetActive(true);
        order.Clear();
        _t.Step();
        Assert.Equal(["a", "b", "c", "a"], order);

        // Moving c to the front makes the Counters follow sibling order again: c, a, b, after
        // Early's a.
        objects[2].Transform.SetSiblingIndex(0);
        order.Clear();
        _t.Step();
        Assert.Equal(["a", "c", "a", "b"], order);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Under_heavy_spawn_and_release_every_running_component_gets_each_hook_once_per_frame_in_order(int seed)
    {
        var rng = new RandomGenerator(seed);
        new SceneObject("pass").AddComponent<PassStart>();
        var counters = new List<Counter>();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            var obj = new SceneObject("o" + i);
            Counter c = (i % 3) switch
            {
                0 => obj.AddComponent<Early>(),
                1 => obj.AddComponent<Counter>(),
                _ => obj.AddComponent<Late>(),
            };
            // Runs from inside OnUpdate, by which time counters is full; about one update in
            // twenty flips a random component, possibly itself.
            c.Meddle = self =>
            {
                // Some switch others off and on from inside the pass.
                if (rng.Range(0, 20) == 0)
                {
                    var other = counters[rng.Range(0, counters.Count)];
                    other.Enabled = !other.Enabled;
                }
            };
            counters.Add(c);
            objects.Add(obj);
        }

        _t.Step();
        for (var frame = 0; frame < 120; frame++)
        {
            for (var k = 0; k < 20; k++)
            {
                var i = rng.Range(0, objects.Count);
                objects[i].SetActive(!objects[i].ActiveSelf);
            }

            // Taken after the toggles and before the step, so it tells who was running as the
            // frame began. One switched on by a meddler mid-pass has to wait for the next frame.
            var before = new Dictionary<Counter, bool>();
            foreach (var c in counters)
            {
                before[c] = c.IsActiveAndEnabled && c.Stage == ComponentStage.Started;
            }

            _t.Step();
            foreach (var c in counters)
            {
                if (!before[c] && c.UpdateFrame == _t.Frame)
                {
                    s_failures.Add($"{c.Name} updated in frame {_t.Frame} without running at its start");
                }
            }
        }

        // Now leave everything alone for a frame: every running, started component updates exactly once.
        foreach (var c in counters)
        {
            c.Meddle = null;
        }

        // The first frame settles switches still pending from the churn; the second is the one
        // checked.
        _t.Step(2);
        foreach (var c in counters)
        {
            var running = c.IsActiveAndEnabled && c.Stage == ComponentStage.Started;
            // Compared both ways: a running component must have updated in this frame, a stopped
            // one must not.
            Assert.Equal(running, c.UpdateFrame == _t.Frame);
            Assert.Equal(running, c.LateFrame == _t.Frame);
        }

        Assert.Empty(s_failures);
    }
}
