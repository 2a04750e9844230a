using System.Numerics;
using Emberwake.Engine.Physics.Internal;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Physics;

/// <summary>
/// The base of every collider. A collider takes part in the world while it is enabled and its object is
/// active; it moves with the nearest <see cref="RigidBody"/> on its object or an ancestor, or is static.
/// Triggers report overlaps (<see cref="Component.OnTriggerEnter"/>/<see cref="Component.OnTriggerExit"/>)
/// instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;

    [NonSerialized] private ColliderProxy? _proxy;
    [NonSerialized] private PhysicsWorld? _world;

    // The physics dispatch in which this collider left the world; its side hears nothing more from that one.
    [NonSerialized] internal int _mutedDispatch;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Reattach();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient; a pair uses the geometric mean of its two colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (_proxy != null) _proxy.Friction = _friction;
        }
    }

    /// <summary>Restitution 0..1; a pair uses the larger of its two colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (_proxy != null) _proxy.Bounciness = _bounciness;
        }
    }

    /// <summary>The body this collider moves with: the nearest on its object or its ancestors.</summary>
    public RigidBody? AttachedRigidBody => IsRegistered ? _proxy!.Body?.Owner : FindBody();

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsRegistered => _proxy != null && _proxy.Id >= 0;

    /// <summary>The world-space box around the collider, as of the last physics step (or now, when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            var b = Placed().Bounds;
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    /// <summary>The point of the collider nearest <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var p = Placed();
        if (p.Kind == ShapeKind.Mesh && p.Mesh != null && p.Mesh.OverlapSphere(position, float.MaxValue, out var c)) return c;
        ShapeQueries.Overlaps(p.Shape, position, 0f, out var closest);
        return closest;
    }

    internal ColliderProxy? Proxy => _proxy;

    /// <summary>Writes this collider's local shape into the proxy.</summary>
    private protected abstract void FillShape(ColliderProxy proxy);

    protected internal override void OnEnable() => Register();

    protected internal override void OnDisable() => Unregister();

    /// <summary>Re-reads the shape after an authored value changed.</summary>
    private protected void ShapeChanged()
    {
        if (_proxy == null || _proxy.Id < 0 || _world == null) return;
        FillShape(_proxy);
        if (_proxy.Body != null) _world.RefreshBodyShape(_proxy.Body);
        else _world.Sim.Refresh(_proxy);
    }

    /// <summary>Leaves the world and joins again, attaching to whichever body is nearest now.</summary>
    internal void Reattach()
    {
        Unregister();
        if (IsActiveAndEnabled && IsAlive) Register();
    }

    private RigidBody? FindBody()
    {
        if (!IsAlive) return null;
        return IsRegistered ? null : SceneObject.GetComponentInParent<RigidBody>();
    }

    /// <summary>The nearest body on this object or an ancestor that is running, which this collider joins.</summary>
    internal RigidBody? FindLiveBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody body && body._live && !body._destroyed) return body;
            }
        }

        return null;
    }

    private void Register()
    {
        var world = EngineHost.Current?.Physics;
        if (world == null || (_proxy != null && _proxy.Id >= 0)) return;
        _world = world;
        _proxy ??= new ColliderProxy { Owner = this };
        _proxy.IsTrigger = _isTrigger;
        _proxy.Friction = _friction;
        _proxy.Bounciness = _bounciness;
        _proxy.LocalCenter = _center;
        FillShape(_proxy);
        world.AddCollider(this, _proxy, FindLiveBody());
    }

    private void Unregister()
    {
        if (_proxy == null || _proxy.Id < 0 || _world == null) return;
        _world.RemoveCollider(this, _proxy);
    }

    private ColliderProxy Placed()
    {
        if (_proxy != null && _proxy.Id >= 0) return _proxy;

        // Not in the world (disabled, or a template): place it from the transform for a one-off answer.
        _proxy ??= new ColliderProxy { Owner = this };
        _proxy.LocalCenter = _center;
        FillShape(_proxy);
        _proxy.Body = null;
        if (IsAlive)
        {
            _proxy.OffsetPosition = Transform.Position;
            _proxy.OffsetRotation = Transform.Rotation;
            _proxy.Scale = Transform.LossyScale;
        }

        _proxy.UpdateShape();
        return _proxy;
    }
}
