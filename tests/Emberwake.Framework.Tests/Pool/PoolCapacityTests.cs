/*
 * Checks how a pool is filled ahead of time and what happens at its capacity limit. PlaceManager
 * builds a scene holding a configured PoolManager, and the VardoPool facade then has to use that
 * manager for the same template. A full pool gives null and logs an error, and a place becomes
 * free again when an object is released or destroyed. Without a placed manager, the facade makes a
 * pool with no limit.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Logging;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class PoolCapacityTests : IDisposable
{
    /// <summary>
    /// Ends with the name of the template below; the two have to change together.
    /// </summary>
    private const string FullMessage = "Not enough capacity in pool to instantiate : Spark";
    private readonly TestHost _t = new();
    private readonly SceneObject _spark = SceneObject.CreateTemplate("Spark");

    public void Dispose() => _t.Dispose();

    /// <summary>A designer-placed manager, authored in a scene so its fields are set before it is created.</summary>
    private PoolManager PlaceManager(int preload, int capacity)
    {
        // Assigned inside the scene's build callback, which has run by the end of the step below.
        // That is why the return can assert it is not null.
        PoolManager? manager = null;
        _t.Engine.Scenes.Register("Level", _ =>
        {
            manager = new SceneObject("Sparks").AddComponent<PoolManager>();
            manager.Template = _spark;
            manager.preload = preload;
            manager.capacity = capacity;
        });
        _t.Engine.Scenes.LoadSceneAsync("Level");
        _t.Step();
        return manager!;
    }

    /// <summary>
    /// Capacity 0 means no limit, so (3, 0) builds 3, while (5, 2) stops at 2. A preload below the
    /// capacity, as in (1, 4), is built in full and no further.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(3, 0, 3)]
    [InlineData(1, 4, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(0, 0, 0)]
    public void Preload_builds_released_objects_up_to_the_capacity(int preload, int capacity, int built)
    {
        var manager = PlaceManager(preload, capacity);

        var pool = manager.Pool;
        Assert.Equal((built, 0, built), (pool.ReleasedCount, pool.SpawnedCount, pool.TotalCount));
        Assert.Equal(preload, pool.Preload);
        Assert.Equal(capacity == 0 ? int.MaxValue : capacity, pool.Capacity);
        // Sorted first, so the check covers which names exist and not the order in which the pool
        // lists them.
        var names = pool.Released.Select(p => p.SceneObject.Name).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, built).Select(i => $"Spark_{i}"), names);
        Assert.All(pool.Released, p => Assert.False(p.SceneObject.ActiveSelf));

        // The facade uses the placed manager rather than making its own.
        if (built > 0)
        {
            // With nothing preloaded this check is skipped; otherwise the object handed out must
            // appear in this very pool's spawned set.
            Assert.Contains(VardoPool.Spawn(_spark)!.GetComponent<PoolableComponent>()!, pool.Spawned);
        }
    }

    [Fact]
    public void A_full_pool_logs_the_capacity_error_and_every_overload_gives_and_places_nothing()
    {
        var manager = PlaceManager(preload: 5, capacity: 2);
        var parent = new SceneObject("Parent").Transform;
        var a = VardoPool.Spawn(_spark)!;
        var b = VardoPool.Spawn(_spark)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, manager.Pool.TotalCount);

        // One entry per Spawn overload, held as delegates so that the same check runs on each once
        // both places are taken.
        var attempts = new Func<SceneObject?>[]
        {
            () => VardoPool.Spawn(_spark),
            () => VardoPool.Spawn(_spark, Vector3.One, Quaternion.Identity),
            () => VardoPool.Spawn(_spark, Vector3.One, Quaternion.Identity, parent),
            () => VardoPool.Spawn(_spark, parent),
            () => VardoPool.Spawn(_spark, parent, true),
        };
        foreach (var attempt in attempts)
        {
            Assert.Null(attempt());
        }

        // One error per attempt, five in all. The parent must also have no children, so a refused
        // spawn leaves no half-made clone behind.
        Assert.Equal(Enumerable.Repeat(FullMessage, attempts.Length), _t.Messages(LogLevel.Error));
        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(2, manager.Pool.TotalCount);

        // The limit counts released and spawned objects together. Releasing a adds no room for a
        // new clone but makes a itself available again.
        VardoPool.Release(a);
        Assert.Same(a, VardoPool.Spawn(_spark));
    }

    [Fact]
    public void Poolable_get_gives_nothing_when_the_pool_is_full()
    {
        // Added before the manager is placed, so that clones carry this poolable type and its
        // typed Get can return it.
        _spark.AddComponent<TestPoolable>();
        PlaceManager(preload: 0, capacity: 1);

        Assert.NotNull(TestPoolable.Get(_spark, Vector3.Zero, Quaternion.Identity));
        Assert.Null(TestPoolable.Get(_spark, Vector3.Zero, Quaternion.Identity));
        Assert.True(_t.Logged(LogLevel.Error, FullMessage));
    }

    [Fact]
    public void A_handed_out_object_that_was_destroyed_frees_its_place_in_a_bounded_pool()
    {
        var manager = PlaceManager(preload: 0, capacity: 1);
        var lost = VardoPool.Spawn(_spark)!;
        SceneObject.Destroy(lost);
        // The step lets the destruction take effect. The next spawn must then notice that the
        // object is gone and stop counting it, or the single place would stay taken for good.
        _t.Step();

        var next = VardoPool.Spawn(_spark);

        Assert.NotNull(next);
        Assert.Equal(1, manager.Pool.SpawnedCount);
        Assert.Empty(_t.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_unbounded_pool_created_by_the_facade_never_fills()
    {
        // None of the fifty is released, so each spawn needs a new clone.
        for (var i = 0; i < 50; i++)
        {
            Assert.NotNull(VardoPool.Spawn(_spark));
        }

        Assert.Empty(_t.Messages(LogLevel.Error));
    }
}
