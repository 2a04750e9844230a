using System.Numerics;

namespace Emberwake.Engine.Splines;

/// <summary>
/// Lays out <see cref="Count"/> copies of a template along the stretch [<see cref="From"/>, <see cref="To"/>]
/// of its path, evenly spaced by length, each at a motion offset between <see cref="MinOffset"/> and
/// <see cref="MaxOffset"/>. Random offsets come from <see cref="Seed"/>, so every rebuild gives a copy the same
/// share of the range and a changed range moves the copies instead of reshuffling them.
/// The copies are children of this object, built before the first frame and re-placed by <see cref="Rebuild"/>.
/// </summary>
public sealed class ObjectController : SplineUser
{
    public enum OffsetMode
    {
        /// <summary>Each axis of each copy takes a seeded random share of its range.</summary>
        Random,

        /// <summary>Copies spread from the minimum (first copy) to the maximum (last copy).</summary>
        Even,
    }

    private readonly List<SceneObject> _copies = new();
    private SceneObject? _spawnedFrom;
    private bool _built;
    private SplineSample _sample;

    public SceneObject? ObjectTemplate { get; set; }

    public int Count { get; set; } = 1;

    /// <summary>Start of the stretch, as a percent of the path.</summary>
    public double From { get; set; }

    /// <summary>End of the stretch, as a percent of the path.</summary>
    public double To { get; set; } = 1.0;

    /// <summary>Smallest motion offset: x lateral, y vertical.</summary>
    public Vector2 MinOffset { get; set; }

    /// <summary>Largest motion offset: x lateral, y vertical.</summary>
    public Vector2 MaxOffset { get; set; }

    public OffsetMode Offsets { get; set; } = OffsetMode.Random;

    public int Seed { get; set; } = 1;

    /// <summary>Turn the copies with the path (their template rotation is applied in the path's frame).</summary>
    public bool ApplyRotation { get; set; } = true;

    public IReadOnlyList<SceneObject> Copies => _copies;

    /// <summary>Sets the vertical part of both offsets (for instance the flying height), keeping the lateral parts.</summary>
    public void SetVerticalOffset(float height)
    {
        MinOffset = new Vector2(MinOffset.X, height);
        MaxOffset = new Vector2(MaxOffset.X, height);
    }

    public override void Rebuild()
    {
        if (!HasSpline || !ObjectTemplate.IsAlive()) return;
        _built = true;
        SyncCopies();
        for (var i = 0; i < _copies.Count; i++) Place(i);
    }

    /// <summary>The motion offset of copy <paramref name="index"/> with the current settings.</summary>
    public Vector2 OffsetOf(int index)
    {
        var n = Math.Max(Count, 1);
        Vector2 share;
        if (Offsets == OffsetMode.Even)
        {
            var s = n == 1 ? 0.5f : (float)index / (n - 1);
            share = new Vector2(s, s);
        }
        else
        {
            share = new Vector2(Share(Seed, index, 0), Share(Seed, index, 1));
        }
        return MinOffset + (MaxOffset - MinOffset) * share;
    }

    /// <summary>The percent of copy <paramref name="index"/>: evenly spaced over the stretch, ends included.</summary>
    public double PercentOf(int index)
    {
        var n = Math.Max(Count, 1);
        return n == 1 ? (From + To) / 2.0 : From + (To - From) * index / (n - 1);
    }

    protected internal override void OnStart()
    {
        if (!_built) Rebuild();
    }

    // Copies are made before the first frame or on request, not while the controller is still being set up.
    protected override void OnSplineChanged()
    {
        if (_built) Rebuild();
    }

    private void SyncCopies()
    {
        if (!ReferenceEquals(_spawnedFrom, ObjectTemplate)) DestroyCopies(0);
        _spawnedFrom = ObjectTemplate;
        for (var i = _copies.Count - 1; i >= 0; i--)
            if (!_copies[i].IsAlive()) _copies.RemoveAt(i);
        var wanted = Math.Max(Count, 0);
        DestroyCopies(wanted);
        while (_copies.Count < wanted)
        {
            var copy = SceneObject.Instantiate(ObjectTemplate!, Transform, worldPositionStays: false);
            copy.Name = ObjectTemplate!.Name + " " + _copies.Count;
            _copies.Add(copy);
        }
    }

    private void DestroyCopies(int keep)
    {
        for (var i = _copies.Count - 1; i >= keep; i--)
        {
            if (_copies[i].IsAlive()) SceneObject.Destroy(_copies[i]);
            _copies.RemoveAt(i);
        }
    }

    private void Place(int index)
    {
        Spline!.Evaluate(PercentOf(index), ref _sample);
        var copy = _copies[index].Transform;
        copy.Position = _sample.OffsetPosition(OffsetOf(index));
        if (ApplyRotation) copy.Rotation = _sample.Rotation * ObjectTemplate!.Transform.LocalRotation;
    }

    /// <summary>A stable share in [0, 1) for (seed, copy, axis): a SplitMix64 hash, so no generator state is kept.</summary>
    private static float Share(int seed, int index, int axis)
    {
        var z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(uint)index * 0xBF58476D1CE4E5B9UL + (ulong)axis + 1UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (float)((z >> 40) / (double)(1UL << 24));
    }
}
