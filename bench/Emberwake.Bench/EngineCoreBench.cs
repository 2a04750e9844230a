using BenchmarkDotNet.Attributes;
using Emberwake.Engine;

namespace Emberwake.Bench;

/// <summary>The cost of cloning a template and of a steady frame over many idle and updating components.</summary>
[MemoryDiagnoser]
public class EngineCoreBench
{
    private EngineHost _host = null!;
    private SceneObject _template = null!;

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

        for (var i = 0; i < 1000; i++)
        {
            SceneObject.Instantiate(_template);
        }

        _host.Tick(1f / 60f);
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

    /// <summary>A steady frame of 7,000 objects: 6,000 updating and 6,000 idle behaviours.</summary>
    [Benchmark]
    public void SteadyFrame() => _host.Tick(1f / 60f);
}
