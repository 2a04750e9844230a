/*
 * Covers the identity of pooled objects: how clones are named, which holder they belong to, and in
 * what order released ones are reused. A first spawn makes a holder object with a PoolManager for
 * the template, and later spawns take the object released earliest or make a new clone. The last
 * tests check that pools do not outlive their engine or the scene their holder lives in.
 */
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class PoolNamingAndReuseTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Goes from a clone through its poolable component to the pool root, which sits on the same
    /// object as the manager. It needs a clone made by a pool, since otherwise a null on the way
    /// throws.
    /// </summary>
    private static PoolManager ManagerOf(SceneObject spawned) =>
        spawned.GetComponent<PoolableComponent>()!.poolRoot!.SceneObject.GetComponent<PoolManager>()!;

    [Fact]
    public void Clone_names_stay_unique_after_a_destroyed_clone_is_dropped_from_the_pool()
    {
        var spark = SceneObject.CreateTemplate("Spark");
        var dead = VardoPool.Spawn(spark)!;
        var live = VardoPool.Spawn(spark)!;
        VardoPool.Release(dead);
        SceneObject.Destroy(dead);
        _t.Step();

        // The destroyed clone is dropped here and a new one made, while Spark_1 is still out.
        var made = VardoPool.Spawn(spark)!;
        Assert.NotSame(dead, made);
        Assert.Equal("Spark_1", live.Name);
        // The number comes from a count that does not go down. After the drop one clone is left,
        // so numbering by pool size would give a second Spark_1.
        Assert.Equal("Spark_2", made.Name);
    }

    [Fact]
    public void First_spawn_makes_the_holder_and_clone_0_a_second_makes_clone_1_and_a_release_is_reused()
    {
        var spark = SceneObject.CreateTemplate("Spark");

        var first = VardoPool.Spawn(spark)!;
        var second = VardoPool.Spawn(spark)!;

        Assert.Equal("Spark_0", first.Name);
        Assert.Equal("Spark_1", second.Name);
        var manager = ManagerOf(first);
        Assert.Equal("Spark Pool", manager.SceneObject.Name);
        Assert.Same(spark, manager.Template);
        Assert.Same(manager, ManagerOf(second));
        Assert.Equal(1, _t.Engine.Scenes.ActiveScene!.RootObjects.Count(o => o.Name == "Spark Pool"));
        // The template has no poolable component of its own, so the pool supplies this plain one.
        Assert.IsType<PoolableSceneObject>(first.GetComponent<PoolableComponent>());
        Assert.True(first.ActiveInHierarchy && second.ActiveInHierarchy);

        VardoPool.Release(first);
        Assert.False(first.ActiveSelf);
        Assert.True(first.IsAlive);

        var third = VardoPool.Spawn(spark);
        Assert.Same(first, third);
        Assert.True(third!.ActiveInHierarchy);
        // Two spawned, none released, two in total: the third spawn reused a clone and did not
        // make one.
        Assert.Equal((2, 0, 2), (manager.Pool.SpawnedCount, manager.Pool.ReleasedCount, manager.Pool.TotalCount));
        Assert.Empty(_t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Released_objects_come_back_in_the_order_they_were_released_and_keep_their_children()
    {
        var spark = SceneObject.CreateTemplate("Spark");
        _ = new SceneObject("Glow", spark.Transform);
        var a = VardoPool.Spawn(spark)!;
        var b = VardoPool.Spawn(spark)!;
        var c = VardoPool.Spawn(spark)!;

        VardoPool.Release(b);
        VardoPool.Release(a);
        VardoPool.Release(c);

        // The array elements are evaluated left to right, so they show a first-in, first-out
        // queue: b was released first and returns first. With all three out again, the next spawn
        // has to build Spark_3.
        Assert.Equal([b, a, c], new[] { VardoPool.Spawn(spark), VardoPool.Spawn(spark), VardoPool.Spawn(spark) });
        Assert.Equal("Glow", b.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal("Spark_3", VardoPool.Spawn(spark)!.Name);
    }

    [Fact]
    public void Each_template_has_its_own_pool_even_with_the_same_name()
    {
        // Pools are told apart by the template object, not its name. Both number from 0, and a
        // clone released to one is not handed out by the other.
        var one = SceneObject.CreateTemplate("Spark");
        var other = SceneObject.CreateTemplate("Spark");

        var a = VardoPool.Spawn(one)!;
        var b = VardoPool.Spawn(other)!;

        Assert.Equal(("Spark_0", "Spark_0"), (a.Name, b.Name));
        Assert.NotSame(ManagerOf(a), ManagerOf(b));
        VardoPool.Release(a);
        Assert.NotSame(a, VardoPool.Spawn(other));
    }

    [Fact]
    public void A_new_engine_starts_with_no_pools()
    {
        var spark = SceneObject.CreateTemplate("Spark");
        var old = VardoPool.Spawn(spark)!;

        // Creating a second host makes its engine the current one, so the same template now gets a
        // new holder and numbering from 0.
        using var next = new TestHost();
        var fresh = VardoPool.Spawn(spark)!;

        Assert.NotSame(old, fresh);
        Assert.Equal("Spark_0", fresh.Name);
        Assert.NotSame(ManagerOf(old), ManagerOf(fresh));
        // Makes the first engine current again before the using declaration disposes the second at
        // the end of the method.
        _t.Engine.MakeCurrent();
    }

    [Fact]
    public void A_holder_unloaded_with_its_scene_is_rebuilt_on_the_next_spawn()
    {
        _t.Engine.Scenes.Register("Level", _ => { });
        var load = _t.Engine.Scenes.LoadSceneAsync("Level");
        _t.Step();
        // The holder is created in the active scene. Making Level active ties the holder to it, so
        // unloading the scene destroys the manager too.
        _t.Engine.Scenes.SetActiveScene(load.Scene!);
        var spark = SceneObject.CreateTemplate("Spark");
        var old = VardoPool.Spawn(spark)!;
        var oldManager = ManagerOf(old);

        _t.Engine.Scenes.UnloadSceneAsync(load.Scene!);
        _t.Step(2);
        Assert.False(oldManager.IsAlive);

        // The facade must not go on using the destroyed manager. It makes a new one, and the
        // numbering starts over at Spark_0.
        var fresh = VardoPool.Spawn(spark)!;
        Assert.True(fresh.IsAlive);
        Assert.Equal("Spark_0", fresh.Name);
        Assert.NotSame(oldManager, ManagerOf(fresh));
    }
}
