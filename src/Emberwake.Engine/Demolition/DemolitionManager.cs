using System.Numerics;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Demolition;

/// <summary>
/// The demolition library's manager object: it owns the fragments (they are its children, so destroying
/// the manager's object clears a level's debris), caps how many are out and takes them back after their
/// lifetime. Fragments taken back wait, inactive, for the next break, and <see cref="Reserve"/> makes them
/// ahead, so a warmed break makes no objects. <see cref="Instance"/> finds the live manager or makes one.
/// </summary>
public sealed class DemolitionManager : Component
{
    private readonly Stack<DemolitionFragment> _free = new();
    [NonSerialized] private DemolitionFragment? _oldest;
    [NonSerialized] private DemolitionFragment? _newest;
    [NonSerialized] private int _inUse;
    [NonSerialized] private Mesh? _cube;
    [NonSerialized] private Material? _defaultMaterial;

    /// <summary>Most fragments out at once; the oldest go first beyond it.</summary>
    public int MaxFragments { get; set; } = 600;

    /// <summary>Seconds a fragment lives unless its body says otherwise; 0 or less keeps fragments.</summary>
    public float FragmentLifetime { get; set; } = 5f;

    /// <summary>Raised for every fragment put out, after its body, collider and renderer are set up.</summary>
    public BindableEvent<DemolitionFragment> FragmentCreated { get; } = new();

    /// <summary>Fragments out in the world.</summary>
    public int FragmentCount
    {
        get
        {
            Prune();
            return _inUse;
        }
    }

    /// <summary>Fragments waiting, inactive, for the next break.</summary>
    public int FreeCount => _free.Count;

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
    public Mesh FragmentMesh => _cube ??= MeshPrimitives.Box(Vector3.One);

    internal Material DefaultMaterial => _defaultMaterial ??= new Material("Fragment") { Color = new ColorRgba(0.55f, 0.5f, 0.45f, 1f) };

    /// <summary>
    /// Makes fragments until <paramref name="count"/> (at most <see cref="MaxFragments"/>) are out or waiting,
    /// so that breaking that many pieces makes no objects. Draws no random number. Returns how many it made.
    /// </summary>
    public int Reserve(int count)
    {
        Prune();
        int target = Math.Min(count, MaxFragments);
        int made = 0;
        while (_free.Count + _inUse < target)
        {
            _free.Push(Make());
            made++;
        }

        return made;
    }

    protected internal override void OnEnable() => HostLocal<Slot>.Get().Manager ??= this;

    protected internal override void OnDisable()
    {
        var slot = HostLocal<Slot>.Get();
        if (slot.Manager == this) slot.Manager = null;
    }

    // After the frame's updates, where the delayed destroy used to take expired pieces.
    protected internal override void OnLateUpdate()
    {
        if (_oldest == null) return;
        var now = EngineHost.Current?.Time.GameTime ?? 0d;
        for (var f = _oldest; f != null;)
        {
            var next = f._newer;
            if (!f.IsAlive()) Unlink(f);
            else if (f._due <= now) Release(f);
            f = next;
        }
    }

    /// <summary>A fragment out in the world: a waiting one set up again, or a new one when none waits.</summary>
    internal DemolitionFragment Take(Vector3 position, Quaternion rotation, Vector3 scale, Material material, int layer, float mass)
    {
        DemolitionFragment? fragment = null;
        while (fragment == null && _free.Count > 0)
        {
            var waiting = _free.Pop();
            if (waiting.IsAlive() && waiting.SceneObject.IsAlive) fragment = waiting;
        }

        fragment ??= Make();
        var go = fragment.SceneObject;
        go.Layer = layer;
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Transform.LocalScale = scale;
        fragment._renderer!.SharedMaterial = material;
        fragment._body!.Mass = mass;
        go.SetActive(true);
        return fragment;
    }

    internal void Track(DemolitionFragment fragment, float lifetime)
    {
        fragment._inUse = true;
        fragment._due = lifetime > 0f ? (EngineHost.Current?.Time.GameTime ?? 0d) + lifetime : double.PositiveInfinity;
        fragment._older = _newest;
        fragment._newer = null;
        if (_newest != null) _newest._newer = fragment;
        else _oldest = fragment;
        _newest = fragment;
        _inUse++;
        while (_inUse > MaxFragments && _oldest != null)
        {
            if (_oldest.IsAlive() && _oldest.SceneObject.IsAlive) Release(_oldest);
            else Unlink(_oldest);
        }

        FragmentCreated.Invoke(fragment);
    }

    // Made inactive: it joins the physics world only once placed.
    private DemolitionFragment Make()
    {
        var go = new SceneObject("Fragment", Transform);
        go.SetActive(false);
        go.AddComponent<MeshFilter>().SharedMesh = FragmentMesh;
        var renderer = go.AddComponent<MeshRenderer>();
        // The material's slot is made with the piece, as a taken-back one keeps it: a break only fills it.
        renderer.SharedMaterial = null;
        var body = go.AddComponent<RigidBody>();
        // Asked its bounds while out of the world, the box makes its record for the physics world now rather
        // than at its first break; it joins the world (and takes its place in it) only once shown.
        _ = go.AddComponent<BoxCollider>().Bounds;
        var fragment = go.AddComponent<DemolitionFragment>();
        fragment._renderer = renderer;
        fragment._body = body;
        return fragment;
    }

    private void Release(DemolitionFragment fragment)
    {
        Unlink(fragment);
        fragment.SceneObject.SetActive(false);

        // A waiting piece must not keep its level's obstacle or material reachable.
        fragment.Source = null;
        fragment._renderer!.SharedMaterial = null;
        _free.Push(fragment);
    }

    private void Unlink(DemolitionFragment fragment)
    {
        if (!fragment._inUse) return;
        fragment._inUse = false;
        if (fragment._older != null) fragment._older._newer = fragment._newer;
        else _oldest = fragment._newer;
        if (fragment._newer != null) fragment._newer._older = fragment._older;
        else _newest = fragment._older;
        fragment._older = fragment._newer = null;
        _inUse--;
    }

    private void Prune()
    {
        // Pieces destroyed from outside (a level's teardown, a test) leave the list.
        for (var f = _oldest; f != null;)
        {
            var next = f._newer;
            if (!f.IsAlive() || !f.SceneObject.IsAlive) Unlink(f);
            f = next;
        }
    }

    internal sealed class Slot
    {
        public DemolitionManager? Manager;
    }
}
