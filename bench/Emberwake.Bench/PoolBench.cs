/*
 * Times the round trip of taking an object from a pool and giving it back, for several kinds of
 * template. Setup creates the templates, then spawns and releases a full batch of each so that the
 * pools are already filled, and ticks once. Every benchmark releases what it spawned before it
 * returns, which leaves the pools as it found them for the next call. Only the batch case runs an
 * engine frame between spawn and release.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Framework.Pool;

namespace Emberwake.Bench;

/// <summary>
/// Spawning from and releasing to a warm pool: the pool cases must show 0 B allocated. The frame case
/// also counts what the engine's frame costs after objects were (de)activated.
/// <c>dotnet run -c Release --project bench/Emberwake.Bench -- --filter '*PoolBench*' --job short</c>
/// </summary>
[MemoryDiagnoser]
public class PoolBench
{
    /// <summary>
    /// Sizes both the warm-up and the batch benchmark, so the pools stay large enough if it
    /// changes.
    /// </summary>
    private const int BatchSize = 16;
    private static readonly Vector3 Position = new(1, 2, 3);

    private readonly SceneObject?[] _batch = new SceneObject?[BatchSize];
    private EngineHost _host = null!;
    private SceneObject _plain = null!;
    private SceneObject _timed = null!;
    private SceneObject _typed = null!;
    private SceneObject _effect = null!;
    private ParticleSpawner _spawner = null!;
    private Transform _parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _parent = new SceneObject("Parent").Transform;

        _plain = SceneObject.CreateTemplate("Spark");
        // The child makes each spawn handle two objects instead of one.
        _ = new SceneObject("Glow", _plain.Transform);

        _timed = SceneObject.CreateTemplate("Puff");
        // No benchmark keeps one of these out for longer than a single 1/60 s tick, so the 1 s
        // timer does not run out.
        _timed.AddComponent<DeactivatePooledObject>().timeToDeactivate = 1f;

        _typed = SceneObject.CreateTemplate("Bolt");
        var bolt = _typed.AddComponent<BenchPoolable>();
        bolt.parentToPool = true;
        // The listener gets the bolt as its argument, so the static lambda captures nothing.
        bolt.onSpawned.AddPersistentListener(bolt, static b => b.spawned++);

        _effect = SceneObject.CreateTemplate("Explosion");
        AddBurst(_effect);
        _ = new SceneObject("Smoke", _effect.Transform);
        // Smoke is the only child, hence index 0. Root and child both have their particle system
        // before the ParticlePlayer is added.
        AddBurst(_effect.Transform.GetChild(0).SceneObject);
        _effect.AddComponent<ParticlePlayer>();

        var sparkle = SceneObject.CreateTemplate("Sparkle");
        AddBurst(sparkle);
        _spawner = new SceneObject("Spawner").AddComponent<ParticleSpawner>();
        _spawner.particleTemplate = sparkle.AddComponent<PoolableParticle>();

        // Warm every pool to the largest number handed out at once below.
        foreach (var template in new[] { _plain, _timed, _typed, _effect, sparkle })
        {
            // All sixteen go out before any comes back. Releasing each one straight after its
            // spawn could reuse a single instance and leave the pool too small.
            SpawnBatch(template);
            ReleaseBatch();
        }

        // Lets the engine process the warm-up's activations here and not in the first measured
        // frame.
        _host.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SpawnRelease()
    {
        var spawned = VardoPool.Spawn(_plain);
        VardoPool.Release(spawned);
    }

    [Benchmark]
    public void SpawnAtRelease()
    {
        var spawned = VardoPool.Spawn(_plain, Position, Quaternion.Identity, _parent);
        VardoPool.Release(spawned);
    }

    [Benchmark]
    public void PoolableGetReturn()
    {
        // Get can return null, in which case there is nothing to return to the pool.
        var bolt = BenchPoolable.Get(_typed, Position, Quaternion.Identity);
        bolt?.Return();
    }

    [Benchmark]
    public void SpawnReleaseWithReleaseTimer()
    {
        // This template has no child while the baseline's has one, so the gap between the two
        // results is not the timer's cost alone.
        var spawned = VardoPool.Spawn(_timed);
        VardoPool.Release(spawned);
    }

    [Benchmark]
    public void ParticlePlayerSpawnRelease()
    {
        // Covers two particle systems and their player, but no tick runs, so no simulation is
        // included.
        var spawned = VardoPool.Spawn(_effect, Position, Quaternion.Identity);
        VardoPool.Release(spawned);
    }

    [Benchmark]
    public void ParticleSpawnerSpawnRelease() => VardoPool.Release(_spawner.Spawn());

    /// <summary>Sixteen out at once, one engine frame, then all back.</summary>
    [Benchmark]
    public void SpawnBatchTickRelease()
    {
        SpawnBatch(_timed);
        _host.Tick(1f / 60f);
        ReleaseBatch();
    }

    /// <summary>A game-style pooled component whose authored spawn listener counts.</summary>
    public sealed class BenchPoolable : Poolable<BenchPoolable>
    {
        public int spawned;
    }

    private static void AddBurst(SceneObject target)
    {
        // A single run of 0.5 s at 60 a second emits about 30 particles.
        var system = target.AddComponent<ParticleSystem>();
        system.Main.Looping = false;
        system.Main.Duration = 0.5f;
        system.Emission.RateOverTime = 60f;
    }

    private void SpawnBatch(SceneObject template)
    {
        for (int i = 0; i < BatchSize; i++)
        {
            // Overwrites the slot, so the previous batch must already have been released or its
            // objects are lost to the pool.
            _batch[i] = VardoPool.Spawn(template);
        }
    }

    private void ReleaseBatch()
    {
        for (int i = 0; i < BatchSize; i++)
        {
            // Slots keep their references after release, so call this once per SpawnBatch; a
            // second call would release the same objects again.
            VardoPool.Release(_batch[i]);
        }
    }
}
