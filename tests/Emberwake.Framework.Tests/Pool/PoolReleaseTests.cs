/*
 * Checks what the scene-object pool does with an object handed back twice, one it does not own,
 * one already destroyed, or one destroyed while it waits. The tests build a template, spawn from
 * it through VardoPool or TestPoolable.Get, release, then read the object's state, the pool's
 * counts or the error log. Where a test destroys something, it steps the host before using the
 * pool again, so the destruction has taken effect. xUnit makes a new instance for each case, so a
 * case has a TestHost of its own.
 */
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class PoolReleaseTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Releasing_twice_keeps_one_entry_but_runs_the_release_reaction_twice()
    {
        var template = SceneObject.CreateTemplate("Bolt");
        template.AddComponent<TestPoolable>();
        var bolt = TestPoolable.Get(template, default, System.Numerics.Quaternion.Identity)!;
        var released = 0;
        bolt.onReleased.AddListener(() => released++);
        // The holder object that poolRoot points to carries the PoolManager, which is the way to
        // reach the counts.
        var pool = ((PoolManager)bolt.poolRoot!.SceneObject.GetComponent<PoolManager>()!).Pool;

        bolt.Return();
        bolt.Return();

        Assert.Equal(2, released);
        Assert.Equal((0, 1), (pool.SpawnedCount, pool.ReleasedCount));
        // With one entry waiting, this spawn gives the same bolt back and leaves (1, 0). A
        // duplicate entry would leave a bolt that is in use still on offer.
        Assert.Same(bolt, TestPoolable.Get(template, default, System.Numerics.Quaternion.Identity));
        Assert.Equal((1, 0), (pool.SpawnedCount, pool.ReleasedCount));
    }

    public enum Foreign
    {
        NeverSpawned,
        CloneOfATemplateOutsideThePool,
        PoolHolderDestroyed,
        PoolHolderDestroyedAndRebuilt,
    }

    [Theory]
    [InlineData(Foreign.NeverSpawned)]
    [InlineData(Foreign.CloneOfATemplateOutsideThePool)]
    [InlineData(Foreign.PoolHolderDestroyed)]
    [InlineData(Foreign.PoolHolderDestroyedAndRebuilt)]
    public void Releasing_an_object_the_pool_does_not_own_leaves_it_active_and_alive(Foreign kind)
    {
        var template = SceneObject.CreateTemplate("Spark");
        SceneObject target;
        switch (kind)
        {
            case Foreign.NeverSpawned:
                target = new SceneObject("Bystander");
                break;
            case Foreign.CloneOfATemplateOutsideThePool:
                // Makes a pool exist for the template, so the clone below is refused by a live
                // pool and not merely for want of one.
                _ = VardoPool.Spawn(template);
                target = SceneObject.Instantiate(template);
                break;
            default:
                target = VardoPool.Spawn(template)!;
                // The PoolManager sits on the holder, so destroying it leaves the target without
                // the pool that made it.
                SceneObject.Destroy(target.GetComponent<PoolableComponent>()!.poolRoot!.SceneObject);
                // The object itself survives its holder: it was at the scene root.
                _t.Step();
                if (kind == Foreign.PoolHolderDestroyedAndRebuilt)
                {
                    // With the holder gone, this spawn builds a second pool for the same template.
                    // The release below then meets a pool that did not make the target.
                    _ = VardoPool.Spawn(template);
                }

                break;
        }

        VardoPool.Release(target);

        Assert.True(target.IsAlive);
        Assert.True(target.ActiveSelf);
        Assert.Empty(_t.Messages(LogLevel.Error));
        if (kind == Foreign.PoolHolderDestroyedAndRebuilt)
        {
            // The new pool never adopts the old pool's object.
            Assert.NotSame(target, VardoPool.Spawn(template));
        }
    }

    [Fact]
    public void Releasing_a_destroyed_or_missing_object_is_ignored()
    {
        var template = SceneObject.CreateTemplate("Spark");
        var spark = VardoPool.Spawn(template)!;
        SceneObject.Destroy(spark);
        _t.Step();

        VardoPool.Release(spark);
        VardoPool.Release(null);

        Assert.Empty(_t.Messages(LogLevel.Error));
        // The suffix counts clones made: the destroyed one was Spark_0, so Spark_1 is a fresh
        // clone and the late release put nothing back.
        Assert.Equal("Spark_1", VardoPool.Spawn(template)!.Name);
    }

    [Fact]
    public void A_released_object_destroyed_while_waiting_is_skipped_not_handed_out()
    {
        var template = SceneObject.CreateTemplate("Spark");
        var dead = VardoPool.Spawn(template)!;
        var kept = VardoPool.Spawn(template)!;
        VardoPool.Release(dead);
        VardoPool.Release(kept);
        // Both objects are waiting when one dies. The first spawn must give the survivor, and the
        // second, with nothing usable left, a live object.
        SceneObject.Destroy(dead);
        _t.Step();

        Assert.Same(kept, VardoPool.Spawn(template));
        var made = VardoPool.Spawn(template)!;
        Assert.True(made.IsAlive && made.ActiveInHierarchy);
    }
}
