/*
 * Drives the engine through 3000 random operations per seed and checks after each that objects,
 * components, scenes and log still agree. Run sets up scenes, a template and a FrameMarker, then
 * loops: Apply carries out one operation and Verify compares the engine with what the probes wrote
 * down. A FuzzProbe checks its own hooks against its flags and may, through MaybeMeddle, change
 * the world from inside them. They share one World, reached from the hooks through the static
 * s_world; faults go into its Violations, which the test reads at the end.
 */
using System.Collections;
using Emberwake.Engine.Logging;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>
/// A seeded random walk over the object model (hierarchy edits, activation, clones, destroys, routines, scenes)
/// that checks the lifecycle's invariants after every step. A failure names the seed and the step.
/// </summary>
public class LifecycleFuzzTests
{
    private sealed class World
    {
        public World(int seed) => Rng = new RandomGenerator(seed);

        public RandomGenerator Rng { get; }

        public List<string> Violations { get; } = [];

        /// <summary>
        /// Filled through Track and TrackHierarchy. Destroyed objects stay in it until PickObject
        /// next clears them out, so Verify has to skip them. Neither the template nor the marker is
        /// in it.
        /// </summary>
        public List<SceneObject> Objects { get; } = [];

        /// <summary>
        /// Keeps destroyed probes as well, because the check after shutdown goes through all that
        /// were ever made.
        /// </summary>
        public List<FuzzProbe> Probes { get; } = [];

        /// <summary>
        /// Put before each violation. Run sets it to the operation, its kind and the frame, and
        /// some cases in Apply add details before they act, so faults found inside a hook carry
        /// them too.
        /// </summary>
        public string Step { get; set; } = "";

        public SceneObject? Template { get; set; }

        /// <summary>Execution order of the last update and late update this frame; each pass must not go down.</summary>
        public int LastUpdateOrder { get; set; }

        public int LastLateOrder { get; set; }

        /// <summary>Chance per hook that a probe meddles with the world from inside it.</summary>
        public float Meddle { get; set; }

        /// <summary>
        /// Records and goes on instead of throwing, since many calls come from hooks, whose
        /// exceptions the engine catches and logs.
        /// </summary>
        public void Fail(string what) => Violations.Add($"{Step}: {what}");
    }

    /// <summary>
    /// The engine constructs probes without arguments, so they find their world here. Null outside
    /// a run, which the constructor allows for and the hooks do not.
    /// </summary>
    private static World? s_world;

    /// <summary>Journals its own hooks and checks each against the one before it.</summary>
    private class FuzzProbe : Behaviour
    {
        /// <summary>
        /// The journal fields are NonSerialized so that a clone starts with them blank. Were
        /// Created copied from a live probe, the clone's first OnCreate would be reported as a
        /// second one.
        /// </summary>
        [NonSerialized] public bool Created;
        [NonSerialized] public bool Live;
        [NonSerialized] public bool Started;
        [NonSerialized] public bool Gone;
        [NonSerialized] public int Routines;

        /// <summary>
        /// Registers on construction, before any hook, so clones and probes that never get OnCreate
        /// are followed as well.
        /// </summary>
        public FuzzProbe() => s_world?.Probes.Add(this);

        private World W => s_world!;

        private void Check(string hook)
        {
            if (Gone)
            {
                W.Fail($"{Describe()} got {hook} after OnDestroyed");
            }
        }

        public string Describe() => $"{GetType().Name}#{InstanceId} on {SceneObject.Name}";

        protected override void OnCreate()
        {
            Check("OnCreate");
            if (Created)
            {
                W.Fail($"{Describe()} created twice");
            }

            // Set before MaybeMeddle, which can disable this very probe and so bring on its next
            // hooks before this one returns; they check these flags.
            Created = true;
            MaybeMeddle("create");
        }

        protected override void OnEnable()
        {
            Check("OnEnable");
            if (!Created)
            {
                W.Fail($"{Describe()} enabled before created");
            }

            if (Live)
            {
                W.Fail($"{Describe()} enabled twice in a row");
            }

            if (!SceneObject.ActiveInHierarchy || !Enabled)
            {
                W.Fail($"{Describe()} enabled while inactive or disabled");
            }

            Live = true;
            MaybeMeddle("enable");
        }

        protected override void OnStart()
        {
            Check("OnStart");
            if (Started)
            {
                W.Fail($"{Describe()} started twice");
            }

            if (!Live)
            {
                W.Fail($"{Describe()} started while not enabled");
            }

            Started = true;
        }

        /// <summary>
        /// Must match the class's ExecutionOrder attribute; the plain probe has 0.
        /// </summary>
        protected virtual int Order => 0;

        protected override void OnUpdate()
        {
            Check("OnUpdate");
            CheckRunning("OnUpdate");
            // Equal orders are fine. After LateProbe's 7, an EarlyProbe's -10 in the same pass is
            // a fault; FrameMarker lowers the mark to int.MinValue before the next pass.
            if (Order < W.LastUpdateOrder)
            {
                W.Fail($"{Describe()} (order {Order}) updated after order {W.LastUpdateOrder}");
            }

            W.LastUpdateOrder = Order;
            MaybeMeddle("update");
        }

        protected override void OnLateUpdate()
        {
            Check("OnLateUpdate");
            CheckRunning("OnLateUpdate");
            if (Order < W.LastLateOrder)
            {
                W.Fail($"{Describe()} (order {Order}) late-updated after order {W.LastLateOrder}");
            }

            W.LastLateOrder = Order;
        }

        protected override void OnPhysicsStep()
        {
            Check("OnPhysicsStep");
            CheckRunning("OnPhysicsStep");
        }

        protected override void OnDisable()
        {
            Check("OnDisable");
            if (!Live)
            {
                W.Fail($"{Describe()} disabled while not enabled");
            }

            // Cleared first, as the meddling below may switch this probe on again, and OnEnable
            // would then report it as enabled twice in a row.
            Live = false;
            MaybeMeddle("disable");
        }

        protected override void OnDestroyed()
        {
            Check("OnDestroyed");
            if (!Created)
            {
                W.Fail($"{Describe()} destroyed without being created");
            }

            if (Live)
            {
                W.Fail($"{Describe()} destroyed while enabled (no OnDisable)");
            }

            Gone = true;
            MaybeMeddle("destroyed");
        }

        private void CheckRunning(string hook)
        {
            if (!Started)
            {
                W.Fail($"{Describe()} got {hook} before OnStart");
            }

            if (!Live || !Enabled || !SceneObject.ActiveInHierarchy)
            {
                W.Fail($"{Describe()} got {hook} while not active and enabled");
            }
        }

        private void MaybeMeddle(string where)
        {
            // With Meddle at 0 this returns before drawing a random number. Otherwise 0.3, for
            // example, lets about three hooks in ten go on.
            if (W.Meddle <= 0f || W.Rng.Value >= W.Meddle)
            {
                return;
            }

            // Draws 8 to 11 act on a randomly picked or new object and end here; 0 to 7, two times
            // in three, fall through to a second draw that acts on this probe or its own object.
            switch (W.Rng.Range(0, 12))
            {
                case 8:
                    if (PickProbe(W) is { } other8)
                    {
                        other8.Enabled = !other8.Enabled;
                    }

                    return;
                case 9:
                    if (PickObject(W) is { } other9)
                    {
                        other9.SetActive(!other9.ActiveSelf);
                    }

                    return;
                case 10:
                    SceneObject.Destroy(PickObject(W));
                    return;
                case 11:
                    if (W.Rng.Value < 0.3f)
                    {
                        Track(W, new SceneObject("spawn")).AddComponent<FuzzProbe>();
                    }

                    return;
            }

            // A probe that is being disabled or destroyed goes no further, so the changes to its
            // own object below come from create, enable and update.
            if (where is "disable" or "destroyed")
            {
                return;
            }

            switch (W.Rng.Range(0, 8))
            {
                case 6:
                    // Left out of update, which comes round every frame: each clone of the
                    // template brings five more probes, so the world would grow much faster.
                    if (where != "update" && W.Template is { } template)
                    {
                        TrackHierarchy(W, SceneObject.Instantiate(template, Transform, false));
                    }

                    break;
                case 7:
                    var other = PickObject(W);
                    // An object may not go under its own descendant, which would close the
                    // hierarchy into a loop.
                    if (other is not null && !other.Transform.IsChildOf(Transform))
                    {
                        Transform.SetParent(other.Transform, W.Rng.Value < 0.5f);
                    }

                    break;
                case 0:
                    SceneObject.SetActive(false);
                    break;
                case 1:
                    SceneObject.Destroy(SceneObject);
                    break;
                case 2:
                    SceneObject.Destroy(this);
                    break;
                case 3:
                    if (where != "update")
                    {
                        SceneObject.AddComponent<FuzzProbe>();
                    }

                    break;
                case 4:
                    Enabled = false;
                    break;
                // Reached by a draw of 5 alone; the routine's depth is then 0 to 3, as Range
                // leaves out its upper bound.
                default:
                    if (SceneObject.ActiveInHierarchy)
                    {
                        StartRoutine(Walk(W.Rng.Range(0, 4)));
                    }

                    break;
            }
        }

        /// <summary>A routine with mixed yields; each resumption checks that its object still runs.</summary>
        public IEnumerator Walk(int depth)
        {
            var owner = SceneObject;
            for (var i = 0; i < 4; i++)
            {
                if (Gone || !IsAlive || !owner.ActiveInHierarchy)
                {
                    W.Fail($"{Describe()} routine resumed on a destroyed or inactive object");
                }

                Routines++;
                var frame = Time.FrameCount;
                // Depth shifts where the cycle begins: depth 0 takes kinds 0, 1, 2, 3, and its 3
                // nests a walk of depth 1 with 1, 2, 3, 4. Nesting ends at depth 3, whose kind 3
                // yields nothing and goes straight on to the next turn.
                switch ((i + depth) % 5)
                {
                    case 0:
                        yield return null;
                        // A plain null has to wait for a later frame; frame was read just before
                        // the yield.
                        if (Time.FrameCount <= frame)
                        {
                            W.Fail($"{Describe()} routine resumed from yield null in the frame it yielded ({frame})");
                        }

                        break;
                    case 1:
                        yield return new WaitForSeconds(0.03f);
                        break;
                    case 2:
                        yield return WaitForEndOfFrame.Instance;
                        break;
                    case 3:
                        if (depth < 3)
                        {
                            yield return Walk(depth + 1);
                        }

                        break;
                    default:
                        // Worked out before the yield so that the condition waits for a fixed
                        // frame, two on, and not one that moves as frames pass.
                        var until = Time.FrameCount + 2;
                        yield return new WaitUntil(() => Time.FrameCount >= until);
                        break;
                }
            }
        }
    }

    [ExecutionOrder(-10)]
    private sealed class EarlyProbe : FuzzProbe
    {
        protected override int Order => -10;
    }

    [ExecutionOrder(7)]
    private sealed class LateProbe : FuzzProbe
    {
        protected override int Order => 7;
    }

    /// <summary>Runs first in every pass and starts the order check afresh.</summary>
    [ExecutionOrder(-1000)]
    private sealed class FrameMarker : Behaviour
    {
        protected override void OnUpdate() => s_world!.LastUpdateOrder = int.MinValue;

        protected override void OnLateUpdate() => s_world!.LastLateOrder = int.MinValue;
    }

    /// <summary>Holds references for the clone to remap; no hooks of its own.</summary>
    private sealed class Linker : Behaviour
    {
        /// <summary>
        /// Set to the probe on the template's own root, so after cloning it has to sit on the
        /// clone's root.
        /// </summary>
        public FuzzProbe? Probe;
        public List<Transform> Parts = [];
    }

    /// <summary>
    /// Seeds 1 to 3 and 19 run with no meddling, which leaves the outer operations alone under
    /// test; the others let 2 to 50 percent of hooks interfere.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0f)]
    [InlineData(11, 0.05f)]
    [InlineData(12, 0.05f)]
    [InlineData(13, 0.1f)]
    [InlineData(14, 0.2f)]
    [InlineData(15, 0.3f)]
    [InlineData(16, 0.3f)]
    [InlineData(17, 0.5f)]
    [InlineData(18, 0.02f)]
    [InlineData(19, 0f)]
    public void Random_walk_keeps_the_lifecycle_invariants(int seed, float meddle)
    {
        using var t = new TestHost(seed);
        var w = new World(seed);
        s_world = w;
        try
        {
            Run(t, w, meddle, operations: 3000);
        }
        finally
        {
            s_world = null;
        }

        Assert.True(w.Violations.Count == 0, $"seed {seed}: {w.Violations.Count} violations, first:\n" + string.Join("\n", w.Violations.Take(10)));
        // Guards against a walk that passes because little happened; the next line asks the same
        // of routines.
        Assert.True(w.Probes.Count > 100, "the walk made too few probes to prove anything");
        Assert.Contains(w.Probes, p => p.Routines > 0);
    }

    private static void Run(TestHost t, World w, float meddle, int operations)
    {
        var scenes = t.Engine.Scenes;
        foreach (var name in new[] { "A", "B" })
        {
            // The builder runs anew for each load and tracks what it makes; its second child is
            // switched off, so loaded scenes hold probes in both states.
            scenes.Register(name, _ =>
            {
                for (var i = 0; i < 3; i++)
                {
                    var root = Track(w, new SceneObject(name + "root" + i));
                    AddProbe(w, root);
                    var child = Track(w, new SceneObject(name + "child" + i, root.Transform));
                    AddProbe(w, child);
                    if (i == 1)
                    {
                        child.SetActive(false);
                    }
                }
            });
        }

        var template = MakeTemplate(w);
        w.Template = template;
        var marker = new SceneObject("marker");
        marker.AddComponent<FrameMarker>();
        // Kept apart from the loaded scenes so that no load or unload takes it away, and not
        // tracked, so the walk cannot pick it. Without it the order marks would carry over from
        // one frame to the next.
        scenes.KeepAlive(marker);
        scenes.LoadSceneAsync("A", additive: false);
        t.Step(2);
        // Turned on after scene A has had two frames to load, so the set-up itself runs without
        // interference.
        w.Meddle = meddle;

        for (var op = 0; op < operations; op++)
        {
            var kind = w.Rng.Range(0, 20);
            w.Step = $"op {op} kind {kind} frame {t.Frame}";
            Apply(t, w, kind, template);
            Verify(t, w);
        }

        // Everything left must tear down cleanly too.
        w.Step = "shutdown";
        t.Engine.Shutdown();
        foreach (var p in w.Probes)
        {
            // A probe that never got OnCreate is owed no OnDestroyed, and the template's own
            // probes are left out.
            if (p.Created && !p.Gone && !p.SceneObject.IsTemplate)
            {
                w.Fail($"{p.Describe()} never got OnDestroyed at shutdown");
            }
        }

        VerifyLog(t, w);
    }

    /// <summary>
    /// The shape covers what a clone must keep: probes of three orders, a disabled component beside
    /// an enabled one, an inactive child, and a Linker that refers to parts at two depths.
    /// </summary>
    private static SceneObject MakeTemplate(World w)
    {
        var template = SceneObject.CreateTemplate("tpl");
        var linker = template.AddComponent<Linker>();
        linker.Probe = template.AddComponent<EarlyProbe>();
        var a = new SceneObject("tplA", template.Transform);
        a.AddComponent<LateProbe>();
        var b = new SceneObject("tplB", a.Transform);
        b.AddComponent<FuzzProbe>().Enabled = false;
        b.AddComponent<FuzzProbe>();
        var off = new SceneObject("tplOff", template.Transform);
        off.AddComponent<FuzzProbe>();
        off.SetActive(false);
        linker.Parts = [a.Transform, b.Transform, off.Transform];
        return template;
    }

    private static SceneObject Track(World w, SceneObject obj)
    {
        w.Objects.Add(obj);
        return obj;
    }

    /// <summary>
    /// Instantiate returns the root alone, so the children are listed by recursion. If a hook has
    /// moved an already tracked object under the clone, it is listed twice, which makes it likelier
    /// to be picked.
    /// </summary>
    private static void TrackHierarchy(World w, SceneObject root)
    {
        w.Objects.Add(root);
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            TrackHierarchy(w, root.Transform.GetChild(i).SceneObject);
        }
    }

    private static void AddProbe(World w, SceneObject obj)
    {
        switch (w.Rng.Range(0, 3))
        {
            case 0: obj.AddComponent<FuzzProbe>(); break;
            case 1: obj.AddComponent<EarlyProbe>(); break;
            default: obj.AddComponent<LateProbe>(); break;
        }
    }

    /// <summary>
    /// Drops destroyed objects first, so null means none is left alive. It may change Objects, so
    /// it must not be called while Verify is going through them.
    /// </summary>
    private static SceneObject? PickObject(World w)
    {
        w.Objects.RemoveAll(o => !o.IsAlive);
        return w.Objects.Count == 0 ? null : w.Objects[w.Rng.Range(0, w.Objects.Count)];
    }

    /// <summary>
    /// Probes keeps the dead, so up to eight random tries are made; null can mean bad luck as well
    /// as no probe. Template probes are passed over.
    /// </summary>
    private static FuzzProbe? PickProbe(World w)
    {
        for (var tries = 0; tries < 8 && w.Probes.Count > 0; tries++)
        {
            var p = w.Probes[w.Rng.Range(0, w.Probes.Count)];
            if (p.IsAlive && p.SceneObject is { IsAlive: true, IsTemplate: false })
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Carries out one operation; kind runs from 0 to 19, and 17, 18 and 19 fall to the default,
    /// which steps one or two frames. Frames are therefore asked for in about three operations of
    /// twenty, and the other changes pile up in between.
    /// </summary>
    private static void Apply(TestHost t, World w, int kind, SceneObject template)
    {
        var scenes = t.Engine.Scenes;
        switch (kind)
        {
            case 0:
                {
                    var obj = Track(w, new SceneObject("root" + w.Objects.Count));
                    AddProbe(w, obj);
                    break;
                }

            case 1:
                {
                    if (PickObject(w) is { } parent)
                    {
                        var child = Track(w, new SceneObject("child" + w.Objects.Count, parent.Transform));
                        AddProbe(w, child);
                    }

                    break;
                }

            case 2:
                if (PickObject(w) is { } target)
                {
                    AddProbe(w, target);
                }

                break;
            case 3:
                if (PickProbe(w) is { } toggled)
                {
                    toggled.Enabled = !toggled.Enabled;
                }

                break;
            case 4:
            case 5:
                if (PickObject(w) is { } flipped)
                {
                    w.Step += $" SetActive({!flipped.ActiveSelf}) {flipped.Name} parent {flipped.Transform.Parent?.SceneObject.Name} scene {flipped.Scene?.Name}";
                    flipped.SetActive(!flipped.ActiveSelf);
                }

                break;
            case 6:
                {
                    var moved = PickObject(w);
                    var parent = w.Rng.Value < 0.2f ? null : PickObject(w);
                    if (moved is not null && (parent is null || !parent.Transform.IsChildOf(moved.Transform)))
                    {
                        w.Step += $" SetParent {moved.Name} -> {parent?.Name}";
                        moved.Transform.SetParent(parent?.Transform, w.Rng.Value < 0.5f);
                    }

                    break;
                }

            case 7:
                {
                    var parent = w.Rng.Value < 0.5f ? PickObject(w) : null;
                    var clone = parent is null
                        ? SceneObject.Instantiate(template)
                        : SceneObject.Instantiate(template, parent.Transform, w.Rng.Value < 0.5f);
                    TrackHierarchy(w, clone);
                    var linker = clone.GetComponent<Linker>()!;
                    // Probes may move parts away from inside their hooks, so check only that nothing points back into the template.
                    if (linker.Probe!.SceneObject != clone || linker.Parts.Exists(p => p.SceneObject.IsTemplate && p.IsAlive))
                    {
                        w.Fail("clone references were not remapped");
                    }

                    break;
                }

            case 8:
                if (PickObject(w) is { } original)
                {
                    TrackHierarchy(w, SceneObject.Instantiate(original));
                }

                break;
            case 9:
            case 10:
                if (PickObject(w) is { } doomed)
                {
                    // About a third of destroys are delayed by 0.01 to 0.1 seconds, so other
                    // operations can reach an object already due to go.
                    SceneObject.Destroy(doomed, w.Rng.Value < 0.3f ? w.Rng.Range(0.01f, 0.1f) : 0f);
                }

                break;
            case 11:
                if (PickProbe(w) is { } doomedProbe)
                {
                    SceneObject.Destroy(doomedProbe);
                }

                break;
            case 12:
            case 13:
                if (PickProbe(w) is { } runner && runner.SceneObject.ActiveInHierarchy)
                {
                    runner.StartRoutine(runner.Walk(w.Rng.Range(0, 5)));
                }

                break;
            case 14:
                if (w.Rng.Value < 0.15f)
                {
                    scenes.LoadSceneAsync(w.Rng.Value < 0.5f ? "A" : "B", additive: w.Rng.Value < 0.8f);
                }

                break;
            case 15:
                if (scenes.SceneCount > 1 && w.Rng.Value < 0.3f)
                {
                    scenes.UnloadSceneAsync(scenes.GetSceneAt(w.Rng.Range(0, scenes.SceneCount)));
                }

                break;
            case 16:
                if (w.Rng.Value < 0.2f && PickObject(w) is { } kept)
                {
                    scenes.KeepAlive(kept);
                }
                else if (w.Rng.Value < 0.3f && scenes.SceneCount > 0)
                {
                    scenes.SetActiveScene(scenes.GetSceneAt(w.Rng.Range(0, scenes.SceneCount)));
                }
                else if (w.Rng.Value < 0.3f)
                {
                    // Gives 0, 1 or 2, so stretches of the walk run with game time stopped or
                    // doubled.
                    t.Engine.Time.TimeScale = w.Rng.Range(0, 3);
                }
                else if (PickObject(w) is { Transform.Parent: { } } sibling)
                {
                    sibling.Transform.SetSiblingIndex(w.Rng.Range(0, 4));
                }

                break;
            default:
                t.Step(w.Rng.Range(1, 3));
                break;
        }
    }

    private static void Verify(TestHost t, World w)
    {
        var scenes = t.Engine.Scenes;
        foreach (var obj in w.Objects)
        {
            if (!obj.IsAlive)
            {
                continue;
            }

            var parent = obj.Transform.Parent;
            if (parent is not null && !parent.SceneObject.IsAlive)
            {
                w.Fail($"{obj.Name} is alive under a destroyed parent");
            }

            // The rule, worked out apart from the engine: own flag on, scene loaded and valid,
            // parent active. Comparing with the parent's value is enough, since a tracked parent
            // is checked the same way.
            var expected = obj.ActiveSelf
                && obj.Scene is { IsLoaded: true, IsValid: true }
                && (parent is null || parent.SceneObject.ActiveInHierarchy);
            if (obj.ActiveInHierarchy != expected)
            {
                w.Fail($"{obj.Name}: ActiveInHierarchy {obj.ActiveInHierarchy}, expected {expected}");
            }

            if (parent is null && obj.Scene is { } scene && !scene.RootObjects.Contains(obj))
            {
                w.Fail($"{obj.Name} is a root of {scene.Name} but not in its roots");
            }

            if (parent is not null && obj.Scene != parent.SceneObject.Scene)
            {
                w.Fail($"{obj.Name} is in another scene than its parent");
            }
        }

        for (var i = 0; i < scenes.SceneCount; i++)
        {
            CheckRoots(w, scenes.GetSceneAt(i));
        }

        CheckRoots(w, scenes.KeepAliveScene);

        foreach (var p in w.Probes)
        {
            if (p.Gone || !p.IsAlive || !p.SceneObject.IsAlive)
            {
                continue;
            }

            // Has to hold right after the operation, with no frame in between, so enabling and
            // disabling must take effect at once. The probe's journal and the engine's answer are
            // both held to it.
            var wants = p.Enabled && p.SceneObject.ActiveInHierarchy;
            if (p.Live != wants || p.IsActiveAndEnabled != wants)
            {
                w.Fail($"{p.Describe()}: journal live {p.Live}, engine {p.IsActiveAndEnabled}, expected {wants}");
            }

            // Enabled does not matter here: a disabled probe on an active object, like one of the
            // two on tplB, still has to have been created.
            if (p.SceneObject.ActiveInHierarchy && !p.Created)
            {
                w.Fail($"{p.Describe()} is on an active object but was never created; stage {p.Stage} enabled {p.Enabled} alive {p.IsAlive}");
            }
        }

        VerifyLog(t, w);
    }

    private static void CheckRoots(World w, Scene scene)
    {
        // The other half of the root check in Verify: that one finds roots missing from the list,
        // this one entries that do not belong there.
        foreach (var root in scene.RootObjects)
        {
            if (!root.IsAlive)
            {
                w.Fail($"destroyed {root.Name} is still a root of {scene.Name}");
            }
            else if (root.Scene != scene || root.Transform.Parent is not null)
            {
                w.Fail($"{root.Name} is listed as a root of {scene.Name} but is not one");
            }
        }
    }

    private static void VerifyLog(TestHost t, World w)
    {
        // Exceptions from hooks end up in the log, so this is where they turn into violations.
        foreach (var entry in t.Log)
        {
            // Two unloads of one scene may race in the walk; the second one is refused with a warning by design.
            if (entry.Level >= LogLevel.Warning && !entry.Message.StartsWith("Cannot unload scene", StringComparison.Ordinal))
            {
                w.Fail($"engine logged {entry.Level}: {entry.Message}");
            }
        }

        // Emptied so that the next check reports just what was logged since.
        t.Engine.Logger.Memory.Clear();
    }
}
