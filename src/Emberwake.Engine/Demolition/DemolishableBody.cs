using System.Numerics;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Demolition;

/// <summary>
/// A piece that can be demolished. Initialised, it holds still as a kinematic body. Activated, it becomes a
/// dynamic body that falls and can be knocked about. Demolished, its box (its <see cref="BoxCollider"/>, or
/// its collider's bounds) is cut into <see cref="CutsX"/> x <see cref="CutsY"/> x <see cref="CutsZ"/>
/// fragments with their own bodies, which fly apart from its centre; the piece itself is deactivated.
/// </summary>
public sealed class DemolishableBody : Component
{
    private int _cutsX = 2;
    private int _cutsY = 2;
    private int _cutsZ = 2;

    [NonSerialized] private DemolitionRoot? _root;
    [NonSerialized] private RigidBody? _body;
    [NonSerialized] private Vector3 _localCenter;
    [NonSerialized] private Vector3 _localSize = Vector3.One;

    public int CutsX
    {
        get => _cutsX;
        set => _cutsX = Math.Clamp(value, 1, 16);
    }

    public int CutsY
    {
        get => _cutsY;
        set => _cutsY = Math.Clamp(value, 1, 16);
    }

    public int CutsZ
    {
        get => _cutsZ;
        set => _cutsZ = Math.Clamp(value, 1, 16);
    }

    /// <summary>Speed (m/s) at which fragments leave the centre.</summary>
    public float ExplosionSpeed { get; set; } = 6f;

    /// <summary>Largest spin (rad/s) given to a fragment.</summary>
    public float FragmentSpin { get; set; } = 6f;

    /// <summary>Mass shared by the fragments when the piece has no body of its own.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Fragment lifetime in seconds; below 0 the manager's applies, 0 keeps them.</summary>
    public float FragmentLifetime { get; set; } = -1f;

    /// <summary>Counts as standing on the ground for the connectivity check, whatever is below it.</summary>
    public bool IsSupport { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsActivated { get; private set; }

    public bool IsDemolished { get; private set; }

    /// <summary>Initialised and neither activated nor demolished: still part of its structure.</summary>
    public bool IsIntact => IsInitialized && !IsActivated && !IsDemolished;

    public DemolitionRoot? Root => _root;

    public RigidBody? Body => _body;

    public int FragmentCount => _cutsX * _cutsY * _cutsZ;

    /// <summary>The piece's box in world space, from its collider.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var collider = SceneObject.GetComponent<Collider>();
            return collider != null ? collider.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>Prepares the piece on its own (no structure): a kinematic body that holds its place.</summary>
    public void Initialize() => InitializeIn(null);

    internal void InitializeIn(DemolitionRoot? root)
    {
        _root = root;
        IsActivated = false;
        IsDemolished = false;
        var existing = SceneObject.GetComponent<RigidBody>();
        _body = existing ?? SceneObject.AddComponent<RigidBody>();
        if (existing == null) _body.Mass = Mass;
        _body.IsStatic = false;
        _body.IsKinematic = true;
        if (SceneObject.GetComponent<Collider>() is BoxCollider box)
        {
            _localCenter = box.Center;
            _localSize = box.Size;
        }
        else if (SceneObject.GetComponent<Collider>() is Collider other)
        {
            var b = other.Bounds;
            _localCenter = Transform.InverseTransformPoint(b.Center);
            _localSize = Vector3.Abs(Transform.InverseTransformVector(b.Size));
        }

        IsInitialized = true;
    }

    /// <summary>Lets the piece fall: a dynamic body with gravity. With the check on, pieces it held may follow.</summary>
    public void Activate(bool connectivityCheck = true)
    {
        if (!IsInitialized) Initialize();
        if (IsActivated || IsDemolished) return;
        IsActivated = true;
        if (_body.IsAlive())
        {
            _body!.IsKinematic = false;
            _body.UseGravity = true;
            _body.WakeUp();
        }

        if (connectivityCheck) _root?.CheckConnectivity();
    }

    /// <summary>Breaks the piece into fragments that fly apart; returns how many were made (0 if already demolished).</summary>
    public int Demolish()
    {
        if (!IsInitialized) Initialize();
        if (IsDemolished || !SceneObject.ActiveInHierarchy) return 0;
        IsDemolished = true;

        var manager = DemolitionManager.Instance;
        var t = Transform;
        var rotation = t.Rotation;
        var scale = Vector3.Abs(t.LossyScale);
        var cell = _localSize / new Vector3(_cutsX, _cutsY, _cutsZ);
        var worldCell = cell * scale;
        var center = t.TransformPoint(_localCenter);
        var baseVelocity = _body.IsAlive() ? _body!.Velocity : Vector3.Zero;
        float mass = (_body.IsAlive() ? _body!.Mass : Mass) / FragmentCount;
        float lifetime = FragmentLifetime >= 0f ? FragmentLifetime : manager.FragmentLifetime;
        var material = FragmentMaterial(manager);
        int layer = SceneObject.Layer;

        int made = 0;
        for (int x = 0; x < _cutsX; x++)
            for (int y = 0; y < _cutsY; y++)
                for (int z = 0; z < _cutsZ; z++)
                {
                    var local = _localCenter - _localSize * 0.5f + cell * new Vector3(x + 0.5f, y + 0.5f, z + 0.5f);
                    var position = t.TransformPoint(local);
                    MakeFragment(manager, position, rotation, worldCell, center, baseVelocity, mass, lifetime, material, layer);
                    made++;
                }

        SceneObject.SetActive(false);
        _root?.CheckConnectivity();
        return made;
    }

    private void MakeFragment(DemolitionManager manager, Vector3 position, Quaternion rotation, Vector3 size, Vector3 center,
        Vector3 baseVelocity, float mass, float lifetime, Material material, int layer)
    {
        // A little smaller than its cell, so neighbours start apart rather than interpenetrating.
        var fragment = manager.Take(position, rotation, size * 0.95f, material, layer, MathF.Max(mass, 1e-3f));
        var body = fragment._body!;
        fragment.Size = size;
        fragment.Source = this;

        // Mostly sideways, away from the centre: pieces thrown up would only stop against what rests above.
        var outward = position - center;
        outward.Y = 0f;
        if (outward.LengthSquared() < 1e-6f)
        {
            var r = GameRandom.InsideUnitCircle;
            outward = new Vector3(r.X, 0f, r.Y);
        }

        outward = Vector3.Normalize(outward + new Vector3(0f, 1e-4f, 0f)) + new Vector3(0f, 0.3f, 0f);
        body.Velocity = baseVelocity + outward * (ExplosionSpeed * GameRandom.Range(0.7f, 1f));
        body.AngularVelocity = GameRandom.InsideUnitSphere * FragmentSpin;
        manager.Track(fragment, lifetime);
    }

    /// <summary>The material its fragments take from <paramref name="manager"/>: its own renderer's, or the manager's default.</summary>
    public Material FragmentMaterial(DemolitionManager manager)
    {
        var renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        return renderer?.SharedMaterial ?? manager.DefaultMaterial;
    }
}
