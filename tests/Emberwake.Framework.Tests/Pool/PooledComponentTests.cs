/*
 * Checks how a pooled component's settings decide where its object sits and whether it is active,
 * both after a release and after the next spawn. Settings and listeners are put on the component
 * of the template before the first spawn, and the spawned copies follow them. Further tests fix
 * the order of the spawned and released events, and show that a poolRoot set on the template takes
 * the place of the pool's own holder.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class PooledComponentTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    // component, parentToPool, deactivateOnRelease, released active, released under holder, spawned under holder
    [InlineData("plain", false, true, false, false, false)]
    [InlineData("plain", true, true, false, true, false)]
    [InlineData("poolable", false, true, false, false, false)]
    [InlineData("poolable", true, true, false, true, true)]
    [InlineData("poolable", false, false, true, false, false)]
    public void Spawn_and_release_reactions_follow_the_component_settings(
        string component, bool parentToPool, bool deactivateOnRelease, bool releasedActive, bool releasedUnderHolder, bool spawnedUnderHolder)
    {
        var template = SceneObject.CreateTemplate("Spark");
        PoolableComponent authored = component == "plain" ? template.AddComponent<PoolableSceneObject>() : template.AddComponent<TestPoolable>();
        authored.parentToPool = parentToPool;
        // PoolableSceneObject is not given this setting here, so the column only matters for the
        // poolable rows.
        if (authored is TestPoolable poolable)
        {
            poolable.deactivateOnRelease = deactivateOnRelease;
        }

        var first = VardoPool.Spawn(template)!;
        var holder = first.GetComponent<PoolableComponent>()!.poolRoot!;
        Assert.Equal("Spark Pool", holder.SceneObject.Name);

        VardoPool.Release(first);
        Assert.Equal(releasedActive, first.ActiveSelf);
        Assert.Same(releasedUnderHolder ? holder : null, first.Transform.Parent);

        var again = VardoPool.Spawn(template);
        // The same object returns in the last row too, where it stayed active while released:
        // waiting in the pool does not depend on being inactive.
        Assert.Same(first, again);
        Assert.True(first.ActiveInHierarchy);
        // The two kinds differ here. With parentToPool set, both go under the holder on release,
        // but on the next spawn the plain one is back at the scene root while the poolable one
        // stays under the holder.
        Assert.Same(spawnedUnderHolder ? holder : null, first.Transform.Parent);
    }

    [Fact]
    public void Poolable_raises_spawned_after_activating_and_released_before_deactivating()
    {
        var template = SceneObject.CreateTemplate("Bolt");
        // An inactive template means the copy only becomes active because the spawn activates it.
        template.SetActive(false);
        var authored = template.AddComponent<TestPoolable>();
        var journal = new List<string>();
        // Added to the template, yet raised by the copy: persistent listeners carry over when the
        // template is cloned, with the journal still as their target.
        authored.onSpawned.AddPersistentListener(journal, static j => j.Add("spawned"));
        authored.onReleased.AddPersistentListener(journal, static j => j.Add("released"));

        var bolt = TestPoolable.Get(authored, new Vector3(0, 0, 7), Quaternion.Identity)!;
        // Written once Get has returned, so it follows "spawned" and records the state the caller
        // receives.
        journal.Add(bolt.SceneObject.ActiveSelf ? "active" : "inactive");
        bolt.Return();
        journal.Add(bolt.SceneObject.ActiveSelf ? "active" : "inactive");

        Assert.Equal(["spawned", "active", "released", "inactive"], journal);
        Assert.Equal(new Vector3(0, 0, 7), bolt.Transform.Position);
        Assert.NotSame(authored, bolt);
    }

    [Fact]
    public void A_poolroot_set_on_the_template_is_kept()
    {
        var template = SceneObject.CreateTemplate("Spark");
        var keep = new SceneObject("Keep").Transform;
        var authored = template.AddComponent<PoolableSceneObject>();
        authored.parentToPool = true;
        // Without this the pool's holder would be the parent after release. The value has to be
        // set before the first spawn.
        authored.poolRoot = keep;

        var spark = VardoPool.Spawn(template)!;
        VardoPool.Release(spark);

        Assert.Same(keep, spark.Transform.Parent);
    }
}
