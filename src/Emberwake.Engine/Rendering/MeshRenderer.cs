using System.Numerics;

namespace Emberwake.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with one material per sub-mesh slot
/// (slot i draws sub-mesh i). Joins the <see cref="RenderRegistry"/> while active and enabled.
/// </summary>
/// <remarks>
/// <para>Shared materials (<see cref="SharedMaterial"/>, <see cref="SharedMaterials"/>,
/// <see cref="GetSharedMaterial"/>) are assets used by many renderers: changing one changes them all.</para>
/// <para><see cref="Material"/>, <see cref="Materials"/> and <see cref="GetMaterial"/> give this renderer
/// its own copy of a slot's material on first access (the slot then holds the copy), so changes stay on
/// this object and never reach the shared asset. Later accesses return the same copy without allocating.
/// A clone made from this renderer shares the copy until it asks for its own.</para>
/// </remarks>
public sealed class MeshRenderer : Behaviour, IRegistryMember
{
    private static readonly Material?[] NoMaterials = [];

    private Material?[] _materials = NoMaterials;
    // Caches and registration belong to this instance; a clone starts without them.
    [NonSerialized]
    private MeshFilter? _filter;
    [NonSerialized]
    private RenderRegistry? _registry;
    [NonSerialized]
    private Bounds _worldBounds;
    [NonSerialized]
    private int _boundsTransformVersion = -1;
    [NonSerialized]
    private int _boundsMeshVersion = -1;
    [NonSerialized]
    private Mesh? _boundsMesh;

    /// <summary>Draw a blob shadow on the ground under this renderer.</summary>
    public bool CastShadow { get; set; }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The mesh drawn: the shared mesh of the <see cref="MeshFilter"/> on this object, if any.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_filter.IsAlive())
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.SharedMesh;
        }
    }

    /// <summary>Slot 0's material as it is. Setting it makes slot 0 exist.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>A copy of the slot list; setting it replaces every slot.</summary>
    public Material?[] SharedMaterials
    {
        get => _materials.Length == 0 ? [] : (Material?[])_materials.Clone();
        set => _materials = value is null || value.Length == 0 ? NoMaterials : (Material?[])value.Clone();
    }

    /// <summary>This renderer's own copy of slot 0's material (made on first access); none when slot 0 is empty.</summary>
    public Material? Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>Own copies of every slot's material (made on first access); a new array each call.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = GetMaterial(i);
            }

            return result;
        }

        set => SharedMaterials = value;
    }

    /// <summary>The world-space box around the mesh as placed by the transform (zero-size at the position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            int transformVersion = Transform.Version;
            int meshVersion = mesh?.Version ?? 0;
            if (transformVersion != _boundsTransformVersion || !ReferenceEquals(mesh, _boundsMesh) || meshVersion != _boundsMeshVersion)
            {
                _worldBounds = mesh is null
                    ? new Bounds(Transform.Position, Vector3.Zero)
                    : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
                _boundsTransformVersion = transformVersion;
                _boundsMesh = mesh;
                _boundsMeshVersion = meshVersion;
            }

            return _worldBounds;
        }
    }

    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)_materials.Length ? _materials[slot] : null;

    /// <summary>Puts a material into a slot as it is, adding slots up to it if needed.</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        if (slot < 0)
        {
            Log.Error("Renderer {0}: material slot {1} is negative", Name, slot);
            return;
        }

        if (slot >= _materials.Length)
        {
            var grown = new Material?[slot + 1];
            Array.Copy(_materials, grown, _materials.Length);
            _materials = grown;
        }

        _materials[slot] = material;
    }

    /// <summary>This renderer's own copy of a slot's material (made on first access); none for an empty or missing slot.</summary>
    public Material? GetMaterial(int slot)
    {
        var current = GetSharedMaterial(slot);
        if (current is null || ReferenceEquals(current.InstanceOwner, this))
        {
            return current;
        }

        var instance = new Material(current) { Name = current.Name + " (Instance)", InstanceOwner = this };
        _materials[slot] = instance;
        return instance;
    }

    [field: NonSerialized]
    int IRegistryMember.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Renderers.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.Renderers.Remove(this);
        _registry = null;
    }
}
