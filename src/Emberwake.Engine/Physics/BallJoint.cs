using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>
/// Pins this object's body to <see cref="ConnectedBody"/> (or to the world when it has none) at
/// <see cref="Anchor"/>, letting it turn freely about that point: the joint a ragdoll's limbs hang on.
/// The two bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// The pin is taken where the bodies are when the joint starts.
/// </summary>
public sealed class BallJoint : Component
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;

    [NonSerialized] private JointState? _joint;
    [NonSerialized] private PhysicsWorld? _world;

    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Restart();
        }
    }

    /// <summary>The pin in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Restart();
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Restart();
        }
    }

    protected internal override void OnEnable() => Start();

    protected internal override void OnDisable() => Stop();

    private void Restart()
    {
        if (_joint == null) return;
        Stop();
        if (_live) Start();
    }

    private void Start()
    {
        var world = EngineHost.Current?.Physics;
        var body = SceneObject.GetComponent<RigidBody>();
        if (world == null || body == null)
        {
            if (body == null) Log.Warning("BallJoint on {0} needs a RigidBody on the same object", SceneObject.Name);
            return;
        }

        body.EnsureRegistered();
        _connectedBody?.EnsureRegistered();
        var anchorWorld = Transform.TransformPoint(_anchor);
        var a = body.State;
        var j = new JointState
        {
            A = a,
            B = _connectedBody.IsAlive() && _connectedBody!.State.Id >= 0 ? _connectedBody.State : null,
            EnableCollision = _enableCollision,
        };
        j.LocalAnchorA = Vector3.Transform(anchorWorld - body.Transform.Position, Quaternion.Inverse(body.Transform.Rotation));
        j.LocalAnchorB = j.B != null
            ? Vector3.Transform(anchorWorld - _connectedBody!.Transform.Position, Quaternion.Inverse(_connectedBody.Transform.Rotation))
            : anchorWorld;
        _joint = j;
        _world = world;
        world.Sim.AddJoint(j);
    }

    private void Stop()
    {
        if (_joint == null || _world == null) return;
        _world.Sim.RemoveJoint(_joint);
        _joint = null;
    }
}
