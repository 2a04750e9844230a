using System.Numerics;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Demolition;

/// <summary>
/// The demolition library's manager object: it owns the fragments (they are its children, so destroying
/// the manager's object clears a level's debris), caps how many exist and removes them after their
/// lifetime. <see cref="Instance"/> finds the live manager or makes one.
/// </summary>
public sealed class DemolitionManager : Component
{
    private readonly Queue<DemolitionFragment> _fragments = new();
    [NonSerialized] private Mesh? _cube;
    [NonSerialized] private Material? _defaultMaterial;

    /// <summary>Most fragments alive at once; the oldest go first beyond it.</summary>
    public int MaxFragments { get; set; } = 600;

    /// <summary>Seconds a fragment lives unless its body says otherwise; 0 or less keeps fragments.</summary>
    public float FragmentLifetime { get; set; } = 5f;

    /// <summary>Raised for every new fragment, after its body, collider and renderer are set up.</summary>
    public BindableEvent<DemolitionFragment> FragmentCreated { get; } = new();

    public int FragmentCount
    {
        get
        {
            Prune();
            return _fragments.Count;
        }
    }

    /// <summary>The manager of the current engine: the live one, or a new "DemolitionManager" object.</summary>
    public static DemolitionManager Instance
    {
        get
        {
            var slot = HostLocal<Slot>.Get();
            if (slot.Manager.IsAlive() && slot.Manager!.SceneObject.IsAlive) return slot.Manager;
            var manager = new SceneObject("DemolitionManager").AddComponent<DemolitionManager>();
            slot.Manager = manager;
            return manager;
        }
    }

    /// <summary>A unit cube every fragment draws, scaled by its object.</summary>
    internal Mesh Cube => _cube ??= MeshPrimitives.Box(Vector3.One);

    internal Material DefaultMaterial => _defaultMaterial ??= new Material("Fragment") { Color = new ColorRgba(0.55f, 0.5f, 0.45f, 1f) };

    protected internal override void OnEnable() => HostLocal<Slot>.Get().Manager ??= this;

    protected internal override void OnDisable()
    {
        var slot = HostLocal<Slot>.Get();
        if (slot.Manager == this) slot.Manager = null;
    }

    internal void Track(DemolitionFragment fragment, float lifetime)
    {
        Prune();
        _fragments.Enqueue(fragment);
        while (_fragments.Count > MaxFragments) SceneObject.Destroy(_fragments.Dequeue().SceneObject);
        if (lifetime > 0f) SceneObject.Destroy(fragment.SceneObject, lifetime);
        FragmentCreated.Invoke(fragment);
    }

    private void Prune()
    {
        // Fragments destroyed by their lifetime leave the front of the queue first.
        while (_fragments.Count > 0 && !_fragments.Peek().IsAlive()) _fragments.Dequeue();
    }

    internal sealed class Slot
    {
        public DemolitionManager? Manager;
    }
}
