using EngineMaterial = Emberwake.Engine.Rendering.Material;

namespace Emberwake.Desktop.Rendering;

/// <summary>The batches of a frame, by mesh, material and mirroring, kept from frame to frame so a steady scene allocates nothing.</summary>
public sealed class BatchTable
{
    private readonly Dictionary<(GpuMesh, EngineMaterial, bool), InstanceBatch> _byKey = [];
    private readonly List<InstanceBatch> _all = [];
    private readonly List<(GpuMesh, EngineMaterial, bool)> _stale = [];

    public IReadOnlyList<InstanceBatch> All => _all;

    public InstanceBatch Get(GpuMesh mesh, EngineMaterial material, bool mirrored, int frame)
    {
        if (!_byKey.TryGetValue((mesh, material, mirrored), out var batch))
        {
            batch = new InstanceBatch(mesh, material, mirrored);
            _byKey.Add((mesh, material, mirrored), batch);
            _all.Add(batch);
        }

        batch.LastUsedFrame = frame;
        return batch;
    }

    public void ClearInstances()
    {
        foreach (var batch in _all)
        {
            batch.Clear();
        }
    }

    /// <summary>Forgets batches unused since <paramref name="olderThan"/> (their mesh or material is gone).</summary>
    public void DropUnused(int olderThan)
    {
        foreach (var (key, batch) in _byKey)
        {
            if (batch.LastUsedFrame < olderThan)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            _all.Remove(_byKey[key]);
            _byKey.Remove(key);
        }

        _stale.Clear();
    }
}
