using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Emberwake.Engine.Cameras;

namespace Emberwake.Engine.Rendering;

/// <summary>
/// Sorts the live renderers of a <see cref="RenderRegistry"/> into instanced batches, one per
/// (mesh, sub-mesh, material), so that a thousand boxes sharing a material cost one draw call.
/// A steady scene rebuilds without allocating: batches, their matrix buffers and the lists are reused.
/// </summary>
/// <remarks>
/// <para>Opaque batches (<see cref="ShaderKind.Lit"/>, <see cref="ShaderKind.Unlit"/>) come in no particular
/// order. Blended batches (<see cref="ShaderKind.Transparent"/>, <see cref="ShaderKind.Additive"/>) come
/// farthest first. Sky materials on renderers are skipped: the sky is <see cref="RenderSettings.SkyMaterial"/>.</para>
/// <para>Renderers are culled by the view-projection frustum when one is given, and beyond the fog's end
/// distance when fog is on (nothing there is visible). Empty material slots and sub-meshes are skipped.</para>
/// </remarks>
public sealed class RenderBatcher
{
    private readonly Frustum _frustum = new();
    private readonly Dictionary<BatchKey, RenderBatch> _byKey = [];
    private readonly Stack<RenderBatch> _spare = new();
    private readonly List<RenderBatch> _opaque = [];
    private readonly List<RenderBatch> _blended = [];
    private readonly List<ShadowBlob> _shadows = [];
    private readonly List<BatchKey> _stale = [];
    private int _build;

    /// <summary>Store matrices transposed (column-major, for GL-style column-vector shaders).</summary>
    public bool TransposeMatrices { get; set; }

    public ReadOnlySpan<RenderBatch> OpaqueBatches => CollectionsMarshal.AsSpan(_opaque);

    public ReadOnlySpan<RenderBatch> BlendedBatches => CollectionsMarshal.AsSpan(_blended);

    public ReadOnlySpan<ShadowBlob> Shadows => CollectionsMarshal.AsSpan(_shadows);

    /// <summary>Draw calls the last build needs: one per batch.</summary>
    public int DrawCallCount => _opaque.Count + _blended.Count;

    /// <summary>Renderers that made it into a batch in the last build (each slot counts once).</summary>
    public int InstanceCount { get; private set; }

    public int CulledCount { get; private set; }

    /// <summary>Builds the batches of the current host's registry and settings as <paramref name="camera"/> sees them.</summary>
    public void Build(Camera camera) =>
        Build(RenderRegistry.Current, RenderSettings.Current, camera.Transform.Position, camera.ViewProjectionMatrix);

    /// <summary>Builds the batches for a camera at <paramref name="cameraPosition"/>.</summary>
    /// <param name="registry">What to draw.</param>
    /// <param name="settings">Fog distances for culling.</param>
    /// <param name="cameraPosition">For back-to-front order and fog culling.</param>
    /// <param name="viewProjection">Row-vector view-projection matrix for frustum culling; null draws everything.</param>
    public void Build(RenderRegistry registry, RenderSettings settings, Vector3 cameraPosition, Matrix4x4? viewProjection = null)
    {
        _build++;
        _opaque.Clear();
        _blended.Clear();
        _shadows.Clear();
        InstanceCount = 0;
        CulledCount = 0;
        bool cull = viewProjection.HasValue;
        if (cull)
        {
            _frustum.Set(viewProjection!.Value);
        }

        float fogEndSquared = settings.FogEnabled ? settings.FogEndDistance * settings.FogEndDistance : float.PositiveInfinity;

        foreach (var renderer in registry.Renderers.Items)
        {
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.IndexCount == 0 || renderer.MaterialCount == 0)
            {
                continue;
            }

            var bounds = renderer.Bounds;
            float distanceSquared = Vector3.DistanceSquared(bounds.Center, cameraPosition);
            if ((cull && !_frustum.Intersects(bounds)) || DistanceToBoxSquared(bounds, cameraPosition) > fogEndSquared)
            {
                CulledCount++;
                continue;
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            var matrix = TransposeMatrices ? Matrix4x4.Transpose(world) : world;
            int slots = Math.Min(renderer.MaterialCount, mesh.SubMeshCount);
            for (int slot = 0; slot < slots; slot++)
            {
                var material = renderer.GetSharedMaterial(slot);
                if (material is null || material.Shader == ShaderKind.Sky || mesh.GetSubMesh(slot).IndexCount == 0)
                {
                    continue;
                }

                GetBatch(mesh, slot, material).Add(matrix, distanceSquared);
                InstanceCount++;
            }

            if (renderer.CastShadow)
            {
                var size = bounds.Size;
                _shadows.Add(new ShadowBlob(new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z), 0.5f * MathF.Max(size.X, size.Z)));
            }
        }

        SortBlended();
        ReleaseUnused();
    }

    private RenderBatch GetBatch(Mesh mesh, int subMesh, Material material)
    {
        var key = new BatchKey(mesh, subMesh, material);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = _spare.Count > 0 ? _spare.Pop() : new RenderBatch();
            batch.Reset(mesh, subMesh, material);
            batch.LastUsedBuild = _build - 1;
            _byKey.Add(key, batch);
        }

        if (batch.LastUsedBuild != _build)
        {
            batch.Clear();
            batch.LastUsedBuild = _build;
            bool blended = material.Shader is ShaderKind.Transparent or ShaderKind.Additive;
            (blended ? _blended : _opaque).Add(batch);
        }

        return batch;
    }

    private void SortBlended()
    {
        // Insertion sort: allocation-free, and nearly sorted from one frame to the next.
        for (int i = 1; i < _blended.Count; i++)
        {
            var item = _blended[i];
            int j = i - 1;
            while (j >= 0 && _blended[j].FarthestDistanceSquared < item.FarthestDistanceSquared)
            {
                _blended[j + 1] = _blended[j];
                j--;
            }

            _blended[j + 1] = item;
        }
    }

    private void ReleaseUnused()
    {
        // Batches unused this build let go of their mesh and material, so destroyed ones are not kept alive.
        _stale.Clear();
        foreach (var (key, batch) in _byKey)
        {
            if (batch.LastUsedBuild != _build)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            var batch = _byKey[key];
            _byKey.Remove(key);
            batch.Reset(null!, 0, null!);
            _spare.Push(batch);
        }
    }

    private static float DistanceToBoxSquared(Bounds bounds, Vector3 point)
    {
        var nearest = Vector3.Clamp(point, bounds.Min, bounds.Max);
        return Vector3.DistanceSquared(nearest, point);
    }

    private readonly struct BatchKey(Mesh mesh, int subMesh, Material material) : IEquatable<BatchKey>
    {
        private readonly Mesh _mesh = mesh;
        private readonly int _subMesh = subMesh;
        private readonly Material _material = material;

        public bool Equals(BatchKey other) =>
            ReferenceEquals(_mesh, other._mesh) && _subMesh == other._subMesh && ReferenceEquals(_material, other._material);

        public override bool Equals(object? obj) => obj is BatchKey other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(_mesh), _subMesh, RuntimeHelpers.GetHashCode(_material));
    }
}
