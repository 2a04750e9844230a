/*
 * Pins down the order and timing of component hooks: creation, enabling, start, updates, disabling
 * and destruction. Probes write "label.Hook" strings into a shared journal list, while Counter
 * only counts its updates. Each test builds objects inside a TestHost, advances frames with Step,
 * and compares the journal, the counts or the component stage. Clearing the journal between steps
 * separates what one phase logs from what the next one does.
 */
using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Runs ahead of a plain Probe, and LateProbe behind it: the expected sequences place
    /// components without the attribute between -1 and 5.
    /// </summary>
    [ExecutionOrder(-1)]
    private sealed class EarlyProbe : Probe
    {
    }

    [ExecutionOrder(5)]
    private sealed class LateProbe : Probe
    {
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Scene_build_creates_in_execution_order_then_hierarchy_order_and_starts_before_first_update()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.Engine.Scenes.Register("S", _ =>
        {
            var a = new SceneObject("a");
            // The label is assigned after AddComponent, yet "a.Create" is expected in the journal,
            // so during a scene build the creation hooks must wait until the objects have been set
            // up. That wait is also what lets "early", on a child made later, come before its
            // parent's probe.
            a.AddComponent<Probe>().Set(journal, "a");
            var child = new SceneObject("child", a.Transform);
            child.AddComponent<EarlyProbe>().Set(journal, "early");
            new SceneObject("b").AddComponent<LateProbe>().Set(journal, "late");
            new SceneObject("c").AddComponent<Probe>().Set(journal, "c");
        });
        t.Step();
        t.Engine.Scenes.LoadSceneAsync("S");
        // Loading only queues the scene; the build callback runs in the next step.
        Assert.Empty(journal);
        t.Step();
        // The step that builds the scene creates and enables but does not start. Execution order
        // wins over hierarchy, so "early" leads and "late" follows "c" although it was added
        // before it.
        Assert.Equal(
            ["early.Create", "early.Enable", "a.Create", "a.Enable", "c.Create", "c.Enable", "late.Create", "late.Enable"],
            journal);

        journal.Clear();
        t.Step();
        // Each phase finishes for every component before the next begins, so all Start calls
        // precede the first PhysicsStep.
        Assert.Equal(
            ["early.Start", "a.Start", "c.Start", "late.Start",
             "early.PhysicsStep", "a.PhysicsStep", "c.PhysicsStep", "late.PhysicsStep",
             "early.Update", "a.Update", "c.Update", "late.Update",
             "early.LateUpdate", "a.LateUpdate", "c.LateUpdate", "late.LateUpdate"],
            journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates_until_reactivated()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var counter = child.AddComponent<Counter>();
        child.AddComponent<Probe>().Set(journal, "child");
        t.Step(2);
        Assert.Equal(2, counter.Updates);

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // Disabling happens inside SetActive, with no step in between. The child's own ActiveSelf
        // flag stays true; only its effective state changes.
        Assert.Equal("child.Disable", journal[^1]);
        t.Step(3);
        Assert.Equal(2, counter.Updates);

        // A child switched off itself stays off when the parent comes back.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal("child.Enable", journal[^1]);
        t.Step();
        // Two updates before the pause plus one after it; the three steps spent inactive add
        // nothing.
        Assert.Equal(3, counter.Updates);
        // Enabling again repeats Enable but not Start, which a component gets once.
        Assert.Single(journal, s => s == "child.Start");
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroyed_once()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var root = new SceneObject("root");
        root.AddComponent<Probe>().Set(journal, "root");
        var child = new SceneObject("child", root.Transform);
        child.AddComponent<Probe>().Set(journal, "child");
        t.Step();
        journal.Clear();

        SceneObject.Destroy(root);
        // A second request in the same frame must not run the hooks twice, which the count of
        // "root.Destroyed" checks below.
        SceneObject.Destroy(root);
        Assert.True(root.IsAlive);
        t.Step();
        Assert.False(root.IsAlive);
        Assert.False(child.IsAlive);
        // IsAlive can be called on a null reference and answers false, so callers need no separate
        // null check.
        Assert.False(((EngineObject?)null).IsAlive());
        Assert.Equal(1, journal.Count(s => s == "root.Destroyed"));
        Assert.True(journal.IndexOf("child.Disable") < journal.IndexOf("child.Destroyed"));
        // The object was already marked for destruction when the step began, but it still took
        // part in that frame's update.
        Assert.Contains("root.Update", journal);
        Assert.Empty(t.Engine.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void Delayed_destroy_and_component_destroy()
    {
        using var t = new TestHost();
        var obj = new SceneObject("x");
        var counter = obj.AddComponent<Counter>();
        SceneObject.Destroy(counter, 0.5f);
        t.StepSeconds(0.4f);
        Assert.True(counter.IsAlive);
        // 0.4 s is short of the 0.5 s delay and 0.6 s in total is past it. Only the component
        // goes; its object lives on.
        t.StepSeconds(0.2f);
        Assert.False(counter.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Null(obj.GetComponent<Counter>());
    }

    [Fact]
    public void Disabled_behaviour_is_created_but_not_enabled_and_gets_no_update()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("tpl");
        var probe = template.AddComponent<Probe>();
        // The clone takes over this flag from the template, which is why it begins disabled.
        probe.Enabled = false;
        var clone = SceneObject.Instantiate(probe);
        clone.Set(journal, "p");
        // Drops anything logged while cloning, so the empty journal below speaks only for the two
        // steps.
        journal.Clear();
        t.Step(2);
        Assert.Equal(ComponentStage.Created, clone.Stage);
        Assert.Empty(journal);
        clone.Enabled = true;
        t.Step();
        // Start was held back until the first enabling, so it comes after Enable and ahead of the
        // first physics step and update.
        Assert.Equal(["p.Enable", "p.Start", "p.PhysicsStep", "p.Update", "p.LateUpdate"], journal.Take(5));
        Assert.Equal(ComponentStage.Started, clone.Stage);
    }

    [Fact]
    public void Template_components_never_run()
    {
        using var t = new TestHost();
        var template = SceneObject.CreateTemplate("tpl");
        var counter = template.AddComponent<Counter>();
        t.Step(3);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(0, counter.Updates);
        // A template's components stay in the Dormant stage, before Created, so no hook is due
        // however many steps pass.
        Assert.Equal(ComponentStage.Dormant, counter.Stage);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        // Created before "good", so its exception is thrown earlier in the same update pass. If
        // the exception ended the pass, the counter would miss its updates.
        new SceneObject("bad").AddComponent<Thrower>();
        var counter = new SceneObject("good").AddComponent<Counter>();
        t.Step(2);
        Assert.Equal(2, counter.Updates);
        Assert.Contains(t.Log, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("Thrower failed in Update", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}

internal static class ProbeExtensions
{
    /// <summary>
    /// Generic so that a derived probe comes back as its own type. Call it right after adding the
    /// component, because hooks that run before it do not reach this journal under this label.
    /// </summary>
    public static T Set<T>(this T probe, List<string> journal, string label) where T : Probe
    {
        probe.Journal = journal;
        probe.Label = label;
        return probe;
    }
}
