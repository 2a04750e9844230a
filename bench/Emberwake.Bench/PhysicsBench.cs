using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Bench;

/// <summary>
/// Physics step and query costs. Targets: 1,500 awake boxes stepped per millisecond, 1,200 sleeping pieces
/// adding at most 2 % to a step, 2,000 casts per millisecond, and no allocation in a step or a cast.
/// Run: <c>dotnet run -c Release --project bench/Emberwake.Bench -- --filter '*PhysicsBench*' --job short</c>.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    public const int PileColumns = 10;
    public const int PileHeight = 5;
    public const int AwakeBoxes = PileColumns * PileColumns * PileHeight;
    public const int SleepingPieces = 1200;
    public const int CastColliders = 2000;
    public const int Casts = 1000;

    private EngineHost _pile = null!;
    private EngineHost _pileAndPieces = null!;
    private EngineHost _queries = null!;
    private readonly Vector3[] _origins = new Vector3[Casts];
    private readonly Vector3[] _directions = new Vector3[Casts];
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    [GlobalSetup]
    public void Setup()
    {
        _pile = BuildPile(withSleepingPieces: false);
        _pileAndPieces = BuildPile(withSleepingPieces: true);
        _queries = BuildQueryWorld();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pile.Dispose();
        _pileAndPieces.Dispose();
        _queries.Dispose();
    }

    /// <summary>One fixed step of a resting pile of awake boxes (sleeping off).</summary>
    [Benchmark(Baseline = true)]
    public void StepAwakePile() => _pile.Physics.Simulate(0.02f);

    /// <summary>The same pile beside 1,200 sleeping pieces.</summary>
    [Benchmark]
    public void StepAwakePileWithSleepingPieces() => _pileAndPieces.Physics.Simulate(0.02f);

    /// <summary>A thousand 30 m rays into 2,000 colliders, all hits (up to 16) each.</summary>
    [Benchmark]
    public int ThousandRaycasts()
    {
        var world = _queries.Physics;
        int total = 0;
        for (int i = 0; i < Casts; i++) total += world.RaycastNonAlloc(_origins[i], _directions[i], _hits, 30f);
        return total;
    }

    /// <summary>A thousand 30 m sweeps of a 0.5 m sphere into 2,000 colliders.</summary>
    [Benchmark]
    public int ThousandSphereCasts()
    {
        var world = _queries.Physics;
        int total = 0;
        for (int i = 0; i < Casts; i++) total += world.SphereCastNonAlloc(_origins[i], 0.5f, _directions[i], _hits, 30f);
        return total;
    }

    private static EngineHost BuildPile(bool withSleepingPieces)
    {
        var host = new EngineHost();
        host.Physics.SleepingEnabled = false;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (int x = 0; x < PileColumns; x++)
            for (int z = 0; z < PileColumns; z++)
                for (int y = 0; y < PileHeight; y++)
                {
                    var box = new SceneObject("box");
                    box.Transform.Position = new Vector3(x * 1.05f, 0.5f + y * 1.001f, z * 1.05f);
                    box.AddComponent<RigidBody>();
                    box.AddComponent<BoxCollider>();
                }

        var pieces = new List<RigidBody>();
        if (withSleepingPieces)
        {
            // Debris resting on the ground well away from the pile, as after a level's demolitions.
            for (int i = 0; i < SleepingPieces; i++)
            {
                var piece = new SceneObject("piece");
                piece.Transform.Position = new Vector3(60 + i % 40 * 0.8f, 0.25f, -40 + i / 40 * 0.8f);
                var body = piece.AddComponent<RigidBody>();
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                pieces.Add(body);
            }
        }

        // Let the pile settle so the measured steps carry real resting contacts.
        for (int i = 0; i < 100; i++) host.Physics.Simulate(0.02f);
        foreach (var p in pieces) p.Sleep();
        for (int i = 0; i < 20; i++) host.Physics.Simulate(0.02f);
        return host;
    }

    private EngineHost BuildQueryWorld()
    {
        var host = new EngineHost();
        uint seed = 12345;
        float Next()
        {
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / (float)(1 << 24);
        }

        for (int i = 0; i < CastColliders; i++)
        {
            var go = new SceneObject("c");
            go.Transform.Position = new Vector3(Next() * 200f - 100f, Next() * 10f, Next() * 200f - 100f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + Next() * 2f);
            else go.AddComponent<SphereCollider>().Radius = 0.3f + Next();
        }

        for (int i = 0; i < Casts; i++)
        {
            _origins[i] = new Vector3(Next() * 200f - 100f, Next() * 10f, Next() * 200f - 100f);
            var d = new Vector3(Next() - 0.5f, (Next() - 0.5f) * 0.2f, Next() - 0.5f);
            _directions[i] = Vector3.Normalize(d);
        }

        host.Physics.Simulate(0.02f);
        return host;
    }
}
