/*
 * Checks that hooks fired while an object is being destroyed cannot revive its hierarchy, and that
 * reordering root objects reorders their updates. In the first test a Meddler sits beside a Probe
 * on the doomed object and performs one chosen action from its own disable or destruction hook.
 * Each component it adds shares the first probe's journal, so a hook that wrongly ran would show
 * up there as an extra entry. Both tests step the host before the change under test, so start-up
 * entries can be cleared first.
 */
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>Lifecycle faults found by the seeded walk: hooks that run during a destruction and touch the dying hierarchy.</summary>
public class LifecycleRegressionTests
{
    /// <summary>Does one thing to the dying hierarchy from its own disable or destruction step.</summary>
    private sealed class Meddler : Behaviour
    {
        public string Action = "";
        /// <summary>
        /// Must be set before the object is destroyed, because each action dereferences it.
        /// </summary>
        public Probe? Sibling;
        public List<SceneObject> Spawned = [];

        protected override void OnDisable() => Act("disable");

        protected override void OnDestroyed() => Act("destroyed");

        private void Act(string step)
        {
            // The guards tie each action to one hook, so it happens once per destruction. With
            // "spawn child", for example, the disable step matches no case and does nothing.
            switch (Action)
            {
                case "re-enable sibling" when step == "disable":
                    // Going through false first makes the next assignment a real change from off
                    // to on, whatever state the sibling is in by then.
                    Sibling!.Enabled = false;
                    Sibling.Enabled = true;
                    break;
                case "add component" when step == "destroyed":
                    // This probe is not put in Spawned, so only the shared journal can reveal that
                    // it ran.
                    SceneObject.AddComponent<Probe>().Journal = Sibling!.Journal;
                    break;
                case "spawn child" when step == "destroyed":
                    var child = new SceneObject("spark", Transform);
                    child.AddComponent<Probe>().Journal = Sibling!.Journal;
                    Spawned.Add(child);
                    break;
                case "instantiate under" when step == "disable":
                    var clone = SceneObject.Instantiate(new SceneObject("effect"), Transform);
                    clone.AddComponent<Probe>().Journal = Sibling!.Journal;
                    Spawned.Add(clone);
                    break;
            }
        }
    }

    [Theory]
    [InlineData("re-enable sibling")]
    [InlineData("add component")]
    [InlineData("spawn child")]
    [InlineData("instantiate under")]
    public void Hooks_run_during_a_destruction_cannot_bring_the_dying_hierarchy_back(string action)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var obj = new SceneObject("doomed");
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        var meddler = obj.AddComponent<Meddler>();
        meddler.Action = action;
        meddler.Sibling = probe;
        t.Step();
        journal.Clear();

        SceneObject.Destroy(obj);
        t.Step();
        // Destruction waits for the end of the frame, so the doomed probe still gets its normal
        // updates in that step. They are removed here, and "Update" also matches "LateUpdate".
        // Filtering before the last step matters: an update logged by a survivor in that step
        // stays in the journal and fails the comparison.
        journal.RemoveAll(step => step.EndsWith("Update", StringComparison.Ordinal) || step.EndsWith("PhysicsStep", StringComparison.Ordinal));
        t.Step();

        // The probe already there is disabled once and destroyed; anything added while it went never runs.
        Assert.Equal(["probe.Disable", "probe.Destroyed"], journal);
        // Spawned is empty for the first two actions, where this passes trivially and the journal
        // carries the check.
        Assert.All(meddler.Spawned, s => Assert.False(s.IsAlive));
        Assert.DoesNotContain(t.Log, e => e.Level >= Logging.LogLevel.Warning);
    }

    private sealed class Named : Behaviour
    {
        public List<string>? Order;

        protected override void OnUpdate() => Order!.Add(SceneObject.Name);
    }

    [Fact]
    public void Moving_a_root_to_another_place_changes_its_turn_in_the_update()
    {
        using var t = new TestHost();
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            new SceneObject(name).AddComponent<Named>().Order = order;
        }

        t.Step(2);
        order.Clear();
        // Roots stand in creation order, so index 2 is "c"; moving it to 0 gives c, a, b.
        t.Engine.Scenes.ActiveScene!.RootObjects[2].Transform.SetSiblingIndex(0);
        t.Step();

        Assert.Equal(["c", "a", "b"], order);
    }
}
