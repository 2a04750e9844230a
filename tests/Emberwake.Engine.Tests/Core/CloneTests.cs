/*
 * Clones objects with SceneObject.Instantiate and checks what the copy shares with its source and
 * what it owns. Three tests instantiate a template: one fills a Wiring component with references,
 * collections and event listeners, one looks at flags and lifecycle stages, and one at placement
 * under a parent. The last test clones a live object that holds an active tween. Each test first
 * makes an EngineHost, in whose active scene the clones land.
 */
using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Engine.Tests.Core;

public class CloneTests
{
    private sealed class Tuning : DataAsset
    {
    }

    [Serializable]
    private sealed class Settings
    {
        public float Speed = 1f;
        public Transform? Anchor;
    }

    private sealed class Wiring : Behaviour
    {
        public Transform? Target;
        public Wiring? Peer;
        public SceneObject? Outside;
        public Tuning? Data;
        public Transform[] Points = [];
        public List<Wiring> Peers = [];
        public List<int> Numbers = [];
        public Settings Settings = new();
        public BindableEvent OnFired = new();
        public BindableEvent<int> OnCount = new();
        /// <summary>
        /// Holds one entry in the source and comes out empty in the clone, unlike the List fields,
        /// whose contents are copied.
        /// </summary>
        public readonly Dictionary<string, int> Cache = [];
        public int Fired;
        public int LastCount;

        public void Fire() => Fired++;
    }

    [Fact]
    public void References_inside_the_clone_are_remapped_and_outside_ones_shared()
    {
        using var t = new EngineHost();
        var asset = DataAsset.Create<Tuning>("tuning");
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("enemy");
        var head = new SceneObject("head", template.Transform);
        var a = template.AddComponent<Wiring>();
        var b = head.AddComponent<Wiring>();
        a.Target = head.Transform;
        a.Peer = b;
        a.Outside = outside;
        a.Data = asset;
        // Mixes a transform inside the template with one outside, so a single array must be
        // remapped in its first element and left alone in its second.
        a.Points = [head.Transform, outside.Transform];
        a.Peers = [b, a];
        a.Numbers = [1, 2, 3];
        a.Settings = new Settings { Speed = 4f, Anchor = head.Transform };
        // The lambdas are static and get their target as an argument, so the clone can hand them
        // another Wiring; a captured b would have stayed b.
        a.OnFired.AddPersistentListener(b, static w => w.Fire());
        a.OnCount.AddPersistentListener(b, static (w, n) => w.LastCount = n);
        a.Cache["x"] = 1;
        head.Transform.LocalPosition = new Vector3(0, 2, 0);

        var clone = SceneObject.Instantiate(a, new Vector3(10, 0, 0), Quaternion.Identity);
        var cloneHead = clone.Transform.GetChild(0);
        var cloneB = cloneHead.SceneObject.GetComponent<Wiring>()!;

        Assert.NotSame(a, clone);
        Assert.Equal("enemy(Clone)", clone.SceneObject.Name);
        Assert.Same(cloneHead, clone.Target);
        Assert.Same(cloneB, clone.Peer);
        Assert.Same(outside, clone.Outside);
        Assert.Same(asset, clone.Data);
        Assert.Equal([cloneHead, outside.Transform], clone.Points);
        Assert.NotSame(a.Points, clone.Points);
        Assert.Equal([cloneB, clone], clone.Peers);
        Assert.Equal([1, 2, 3], clone.Numbers);
        Assert.NotSame(a.Numbers, clone.Numbers);
        Assert.NotSame(a.Settings, clone.Settings);
        Assert.Equal(4f, clone.Settings.Speed);
        Assert.Same(cloneHead, clone.Settings.Anchor);
        Assert.Empty(clone.Cache);
        // The head sits at local (0, 2, 0) under a root placed at (10, 0, 0), hence (10, 2, 0).
        Assert.Equal(new Vector3(10, 2, 0), cloneHead.Position);

        Assert.Equal(1, clone.OnFired.PersistentListenerCount);
        Assert.Same(cloneB, clone.OnFired.GetPersistentTarget(0));
        // Fired on the clone's events: the calls must reach cloneB and leave b's counter at 0.
        clone.OnFired.Invoke();
        clone.OnCount.Invoke(7);
        Assert.Equal(1, cloneB.Fired);
        Assert.Equal(7, cloneB.LastCount);
        Assert.Equal(0, b.Fired);
        Assert.Same(b, a.OnFired.GetPersistentTarget(0));
    }

    [Fact]
    public void Clone_keeps_active_flags_tags_layers_and_runs_lifecycle_on_the_clone_only()
    {
        using var t = new EngineHost();
        var template = SceneObject.CreateTemplate("tpl");
        template.Tag = "Player";
        template.Layer = 8;
        var off = new SceneObject("off", template.Transform);
        off.SetActive(false);
        var probe = template.AddComponent<Emberwake.Testing.Probe>();

        var clone = SceneObject.Instantiate(template);
        Assert.Equal("Player", clone.Tag);
        Assert.Equal(8, clone.Layer);
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(clone.Transform.GetChild(0).SceneObject.ActiveSelf);
        // The active clone is enabled at once, without a frame being run, while the template's own
        // probe stays Dormant.
        Assert.Equal(ComponentStage.Enabled, clone.GetComponent<Emberwake.Testing.Probe>()!.Stage);
        Assert.Equal(ComponentStage.Dormant, probe.Stage);
        Assert.Same(t.Scenes.ActiveScene, clone.Scene);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_or_world_placement()
    {
        using var t = new EngineHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var template = SceneObject.CreateTemplate("tpl");
        template.Transform.Position = new Vector3(1, 0, 0);

        // Here the template's (1, 0, 0) is kept as the local position, giving 5 + 1 = 6 in the
        // world; with worldPositionStays the second clone remains at world x = 1.
        var local = SceneObject.Instantiate(template, parent.Transform);
        var world = SceneObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(6, 0, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);
        Assert.Same(parent.Transform, local.Transform.Parent);
    }
}

public class CloneHandleTests
{
    private sealed class Fader : Behaviour
    {
        public Emberwake.Engine.Tweening.Tween Fade;
        public float Value;
    }

    [Fact]
    public void A_clone_of_a_live_object_does_not_hold_the_original_tween()
    {
        using var host = new EngineHost();
        var original = new SceneObject("fader").AddComponent<Fader>();
        original.Fade = Emberwake.Engine.Tweening.Tween.To(() => original.Value, v => original.Value = v, 1f, 1f);
        var clone = SceneObject.Instantiate(original);
        Assert.False(clone.Fade.IsActive);
        // The clone starts without an active tween, so killing its field must do nothing to the
        // original's, which still runs.
        clone.Fade.Kill();
        Assert.True(original.Fade.IsActive);
    }
}
