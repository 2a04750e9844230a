using EngineMaterial = Emberwake.Engine.Rendering.Material;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// The batches of a frame, by mesh, material and mirroring, kept from frame to frame so a steady scene allocates
/// nothing. A batch is drawn in the order it was first used; one unused for a while leaves the draw list (and
/// joins its end when used again), and is forgotten unless the level expects it (<see cref="Prepare"/>).
/// </summary>
public sealed class BatchTable
{
    private readonly Dictionary<(GpuMesh, EngineMaterial, bool), InstanceBatch> _byKey = [];
    private readonly List<InstanceBatch> _all = [];
    private int _generation;

    public IReadOnlyList<InstanceBatch> All => _all;

    public InstanceBatch Get(GpuMesh mesh, EngineMaterial material, bool mirrored, int frame)
    {
        if (!_byKey.TryGetValue((mesh, material, mirrored), out var batch))
        {
            batch = new InstanceBatch(mesh, material, mirrored);
            _byKey.Add((mesh, material, mirrored), batch);
        }

        if (!batch.Listed)
        {
            batch.Listed = true;
            _all.Add(batch);
        }

        batch.LastUsedFrame = frame;
        return batch;
    }

    /// <summary>Starts a new set of expected batches: those of the last set no longer used are forgotten.</summary>
    public void BeginExpected()
    {
        _generation++;
        foreach (var (key, batch) in _byKey)
        {
            if (!batch.Listed)
            {
                _byKey.Remove(key);
            }
        }
    }

    /// <summary>
    /// Makes the batch ahead, with room for <paramref name="copies"/> more copies (the counts of one set add up),
    /// and keeps it while the set lasts. It joins the draw list only when first used, so the draw order is the same.
    /// </summary>
    public void Prepare(GpuMesh mesh, EngineMaterial material, bool mirrored, int copies)
    {
        if (!_byKey.TryGetValue((mesh, material, mirrored), out var batch))
        {
            batch = new InstanceBatch(mesh, material, mirrored);
            _byKey.Add((mesh, material, mirrored), batch);
        }

        if (batch.Generation != _generation)
        {
            batch.Generation = _generation;
            batch.Expected = 0;
        }

        batch.Expected += copies;
        batch.Reserve(batch.Expected);
        _all.EnsureCapacity(_byKey.Count);
    }

    public void ClearInstances()
    {
        foreach (var batch in _all)
        {
            batch.Clear();
        }
    }

    /// <summary>
    /// Takes batches unused since <paramref name="olderThan"/> off the draw list, and forgets them unless the current
    /// set expects them and their mesh and material are still there.
    /// </summary>
    public void DropUnused(int olderThan)
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var batch = _all[i];
            if (batch.LastUsedFrame >= olderThan)
            {
                continue;
            }

            _all.RemoveAt(i);
            batch.Listed = false;
            if (batch.Generation != _generation || batch.Mesh.IsDisposed || !batch.Material.IsAlive)
            {
                _byKey.Remove((batch.Mesh, batch.Material, batch.Mirrored));
            }
        }
    }
}
