using Emberwake.Engine.Physics;

namespace Emberwake.Engine.Demolition;

/// <summary>
/// A structure of <see cref="DemolishableBody"/> pieces under one object. Initialising it finds the pieces,
/// which of them touch each other and which stand on something outside the structure. Whenever a piece is
/// activated or demolished with the connectivity check on, the intact pieces that no longer reach a
/// supported piece through touching pieces are activated too, so they fall.
/// </summary>
public sealed class DemolitionRoot : Component
{
    private readonly List<DemolishableBody> _bodies = [];
    [NonSerialized] private List<DemolishableBody>[] _neighbours = [];
    [NonSerialized] private bool[] _supported = [];
    [NonSerialized] private bool _initialized;
    [NonSerialized] private readonly Queue<int> _queue = new();
    [NonSerialized] private bool[] _reached = [];

    /// <summary>How far apart (world units) two pieces may be and still hold each other.</summary>
    public float ContactTolerance { get; set; } = 0.05f;

    public bool IsInitialized => _initialized;

    public IReadOnlyList<DemolishableBody> Bodies => _bodies;

    public void Initialize()
    {
        _bodies.Clear();
        SceneObject.GetComponentsInChildren(_bodies, includeInactive: false);
        foreach (var b in _bodies) b.InitializeIn(this);

        int n = _bodies.Count;
        _neighbours = new List<DemolishableBody>[n];
        _supported = new bool[n];
        _reached = new bool[n];
        bool anySupport = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            _neighbours[i] = [];
            var bi = _bodies[i].WorldBounds;
            lowest = MathF.Min(lowest, bi.Min.Y);
            for (int j = 0; j < i; j++)
            {
                var bj = _bodies[j].WorldBounds;
                if (Touch(bi, bj))
                {
                    _neighbours[i].Add(_bodies[j]);
                    _neighbours[j].Add(_bodies[i]);
                }
            }

            _supported[i] = _bodies[i].IsSupport || StandsOnScenery(_bodies[i]);
            anySupport |= _supported[i];
        }

        // Nothing below to stand on (a structure in mid-air or without ground colliders): the bottom row holds it.
        if (!anySupport)
        {
            for (int i = 0; i < n; i++) _supported[i] = _bodies[i].WorldBounds.Min.Y <= lowest + ContactTolerance;
        }

        _initialized = true;
    }

    /// <summary>The touching pieces of <paramref name="body"/> found at initialisation.</summary>
    public IReadOnlyList<DemolishableBody> NeighboursOf(DemolishableBody body)
    {
        int i = _bodies.IndexOf(body);
        return i >= 0 && i < _neighbours.Length ? _neighbours[i] : [];
    }

    /// <summary>Activates every intact piece that is no longer held by a supported piece.</summary>
    public void CheckConnectivity()
    {
        if (!_initialized) return;
        int n = _bodies.Count;
        Array.Clear(_reached);
        _queue.Clear();
        for (int i = 0; i < n; i++)
        {
            if (_supported[i] && _bodies[i].IsIntact)
            {
                _reached[i] = true;
                _queue.Enqueue(i);
            }
        }

        while (_queue.Count > 0)
        {
            int i = _queue.Dequeue();
            foreach (var nb in _neighbours[i])
            {
                int j = _bodies.IndexOf(nb);
                if (j < 0 || _reached[j] || !nb.IsIntact) continue;
                _reached[j] = true;
                _queue.Enqueue(j);
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (!_reached[i] && _bodies[i].IsIntact) _bodies[i].Activate(connectivityCheck: false);
        }
    }

    private bool Touch(Rendering.Bounds a, Rendering.Bounds b)
    {
        // Within the tolerance on every axis, and sharing area on at least two: faces touch, edges do not hold.
        int sharing = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float overlap = MathF.Min(Axis(a.Max, axis), Axis(b.Max, axis)) - MathF.Max(Axis(a.Min, axis), Axis(b.Min, axis));
            if (overlap < -ContactTolerance) return false;
            if (overlap > ContactTolerance) sharing++;
        }

        return sharing >= 2;
    }

    private static float Axis(System.Numerics.Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private bool StandsOnScenery(DemolishableBody body)
    {
        // A short ray down from just inside the bottom: whatever it meets that is not part of this structure holds it.
        var b = body.WorldBounds;
        var origin = new System.Numerics.Vector3(b.Center.X, b.Min.Y + 0.01f, b.Center.Z);
        var hits = new RaycastHit[8];
        int n = Physics3D.RaycastNonAlloc(origin, -System.Numerics.Vector3.UnitY, hits, ContactTolerance + 0.02f, Physics3D.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var other = hits[i].Collider;
            if (other == null) continue;
            var owner = other.SceneObject.GetComponentInParent<DemolishableBody>();
            if (owner == null || owner.Root != this) return true;
        }

        return false;
    }
}
