using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Framework.Pool;

namespace Emberwake.Bench;

/// <summary>
/// The cost of cloning a template, of a steady frame over many idle and updating components, and of the same
/// frame when pooled objects come and go. The churn frame must stay within 1.2× the steady one at 0 B:
/// <c>dotnet run -c Release --project bench/Emberwake.Bench -- --filter '*EngineCoreBench*' --job short</c>
/// </summary>
[MemoryDiagnoser]
public class EngineCoreBench
{
    private const int Churn = 20;

    private readonly SceneObject?[] _out = new SceneObject?[Churn];
    private EngineHost _host = null!;
    private SceneObject _template = null!;
    private SceneObject _shot = null!;

    private sealed class Mover : Behaviour
    {
        public Transform? Target;
        public float Speed = 1f;
        public List<Transform> Points = [];

        protected override void OnUpdate() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, Speed * Time.DeltaTime);
    }

    private sealed class Idle : Behaviour
    {
        public int Value = 3;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _template = SceneObject.CreateTemplate("enemy");
        var previous = _template.Transform;
        for (var i = 0; i < 6; i++)
        {
            var part = new SceneObject("part" + i, previous);
            var mover = part.AddComponent<Mover>();
            mover.Target = _template.Transform;
            mover.Points = [previous, part.Transform];
            part.AddComponent<Idle>();
            previous = part.Transform;
        }

        // 1,000 enemies of seven objects less the twenty shots that are out at any time: 7,000 objects in all.
        for (var i = 0; i < 997; i++)
        {
            SceneObject.Instantiate(_template);
        }

        _ = new SceneObject("filler");
        _shot = SceneObject.CreateTemplate("shot");
        _shot.AddComponent<Mover>();

        // Warm the pool for twice the churn, then keep twenty out, as a steady stream of shots does.
        for (var i = 0; i < Churn; i++)
        {
            _out[i] = VardoPool.Spawn(_shot);
        }

        var more = new SceneObject?[Churn];
        for (var i = 0; i < Churn; i++)
        {
            more[i] = VardoPool.Spawn(_shot);
        }

        foreach (var obj in more)
        {
            VardoPool.Release(obj);
        }

        for (var i = 0; i < 4; i++)
        {
            SpawnReleaseFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Clone of a seven-object template with twelve scripted components, then its destruction.</summary>
    [Benchmark]
    public void CloneTemplate()
    {
        var clone = SceneObject.Instantiate(_template);
        SceneObject.DestroyImmediate(clone);
    }

    /// <summary>A steady frame of 7,000 objects: about 6,000 updating and 6,000 idle behaviours.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _host.Tick(1f / 60f);

    /// <summary>The same frame, in which the twenty shots out are released and twenty are spawned from the pool.</summary>
    [Benchmark]
    public void SpawnReleaseFrame()
    {
        for (var i = 0; i < Churn; i++)
        {
            VardoPool.Release(_out[i]);
            _out[i] = VardoPool.Spawn(_shot);
        }

        _host.Tick(1f / 60f);
    }
}
