using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>Multiplies each particle's start colour by a gradient over its normalised age.</summary>
[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    private readonly Vector4[] _table = new Vector4[ParticleLifetimeTable.Length];
    private Gradient? _gradient;

    // The gradient's key lists as last sampled: setting new keys replaces them, which is how a change is seen.
    [NonSerialized] private object? _sampledColorKeys;
    [NonSerialized] private object? _sampledAlphaKeys;

    public ParticleColorOverLifetimeModule() => Bake();

    public bool Enabled { get; set; }

    /// <summary>The gradient; it is sampled into a table when assigned and again at the next update after its
    /// keys are set.</summary>
    public Gradient? Gradient
    {
        get => _gradient;
        set
        {
            _gradient = value;
            Bake();
        }
    }

    internal Vector4[] Table => _table;

    /// <summary>Samples the gradient again if its keys were replaced since the last sampling.</summary>
    internal void Refresh()
    {
        if (_gradient is not null && (!ReferenceEquals(_gradient.ColorKeys, _sampledColorKeys) || !ReferenceEquals(_gradient.AlphaKeys, _sampledAlphaKeys)))
        {
            Bake();
        }
    }

    private void Bake()
    {
        _sampledColorKeys = _gradient?.ColorKeys;
        _sampledAlphaKeys = _gradient?.AlphaKeys;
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
