using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>Multiplies each particle's start colour by a gradient over its normalised age.</summary>
public sealed class ParticleColorOverLifetimeModule
{
    private readonly Vector4[] _table = new Vector4[ParticleLifetimeTable.Length];
    private Gradient? _gradient;

    public ParticleColorOverLifetimeModule() => Bake();

    public bool Enabled { get; set; }

    /// <summary>The gradient, sampled when assigned: after editing the keys of an assigned gradient,
    /// assign it again (or call <see cref="Refresh"/>).</summary>
    public Gradient? Gradient
    {
        get => _gradient;
        set
        {
            _gradient = value;
            Bake();
        }
    }

    /// <summary>Samples the current gradient again.</summary>
    public void Refresh() => Bake();

    internal Vector4[] Table => _table;

    private void Bake()
    {
        for (var i = 0; i < _table.Length; i++)
        {
            if (_gradient is null)
            {
                _table[i] = Vector4.One;
                continue;
            }

            var c = _gradient.Evaluate(i / (float)ParticleLifetimeTable.Segments);
            _table[i] = new Vector4(c.R, c.G, c.B, c.A);
        }
    }
}
