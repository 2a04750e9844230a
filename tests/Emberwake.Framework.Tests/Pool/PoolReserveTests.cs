using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

/// <summary>Pools filled while a level loads: a burst of reserved effects then spawns and plays without allocating.</summary>
public sealed class PoolReserveTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly SceneObject _burst = Effect("Burst");
    private readonly SceneObject[] _out = new SceneObject[12];

    private static SceneObject Effect(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        ShortBurst.AddTo(template);
        template.AddComponent<ParticlePlayer>();
        return template;
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0, 0, 4, 4, 4)]   // an empty pool is filled
    [InlineData(3, 0, 2, 3, 0)]   // never shrinks, nothing made
    [InlineData(1, 0, 5, 5, 4)]   // objects out count towards the total
    [InlineData(0, 2, 5, 2, 2)]   // a bounded pool stops at its capacity
    public void Reserve_fills_up_to_the_count_counting_what_is_out_and_within_the_capacity(int spawnedFirst, int capacity, int count, int total, int made)
    {
        var pool = new Pool<PoolableSceneObject>(p => new SceneObject("Item").AddComponent<PoolableSceneObject>(), 0, capacity);
        for (var i = 0; i < spawnedFirst; i++)
        {
            pool.Spawn();
        }

        var list = new List<PoolableSceneObject>();
        Assert.Equal(made, pool.Reserve(count, list));
        Assert.Equal(made, list.Count);
        Assert.Equal(total, pool.TotalCount);
        Assert.All(list, o => Assert.False(o.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_reserved_burst_spawns_plays_and_returns_without_allocating()
    {
        var systems = VardoPool.Reserve(_burst, 12);
        Assert.Equal(12, systems);
        EngineHost.Current!.Particles.ReserveRoom(systems);

        // A round of another effect grows what grows once per engine (the hook lists), not this effect's pool.
        Burst(Effect("Other"));
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst(_burst);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(12, _out.Distinct().Count());
        Assert.All(_out, o => Assert.StartsWith("Burst_", o.Name));
    }

    [Fact]
    public void Reserving_leaves_the_shared_random_sequence_where_it_was()
    {
        // A system that plays on waking draws a seed: a clone made ahead must not shift the game's draws.
        _burst.GetComponent<ParticleSystem>()!.Main.PlayOnAwake = true;
        var state = GameRandom.Current.State;

        VardoPool.Reserve(_burst, 5);

        Assert.Equal(state, GameRandom.Current.State);
        Assert.Equal("Burst_0", VardoPool.Spawn(_burst)!.Name);
    }

    // Spawns every slot and steps until all are back in the pool; no closure, so the loop itself allocates nothing.
    private void Burst(SceneObject template)
    {
        for (var i = 0; i < _out.Length; i++)
        {
            _out[i] = VardoPool.Spawn(template)!;
        }

        for (var frame = 0; frame < 600 && AnyOut(); frame++)
        {
            _t.Step();
        }

        Assert.False(AnyOut());
    }

    private bool AnyOut()
    {
        foreach (var o in _out)
        {
            if (o.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }
}
