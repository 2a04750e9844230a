namespace Emberwake.Engine.Particles;

/// <summary>Multiplies each particle's start size by a curve over its normalised age.</summary>
[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    private readonly float[] _table = new float[ParticleLifetimeTable.Length];
    private ParticleCurve _curve = ParticleCurve.Constant(1f);

    public ParticleSizeOverLifetimeModule() => Bake();

    public bool Enabled { get; set; }

    /// <summary>The size multiplier over normalised age (curves are immutable, so assigning is the only change).</summary>
    public ParticleCurve Curve
    {
        get => _curve;
        set
        {
            _curve = value ?? ParticleCurve.Constant(1f);
            Bake();
        }
    }

    internal float[] Table => _table;

    private void Bake()
    {
        for (var i = 0; i < _table.Length; i++)
        {
            _table[i] = _curve.Evaluate(i / (float)ParticleLifetimeTable.Segments);
        }
    }
}
