using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and on descendants without a nearer
/// body move with it. Dynamic bodies are pushed by gravity, forces and contacts; kinematic bodies move only
/// by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (or by setting their transform) and push dynamic
/// bodies without being pushed; static bodies never move. A body that stays slow for a moment sleeps and
/// costs nothing until something wakes it.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _isStatic;

    [NonSerialized] private readonly BodyState _state = new();
    [NonSerialized] private PhysicsWorld? _world;
    [NonSerialized] internal int _depth;

    public RigidBody()
    {
        _state.Owner = this;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            _state.Mass = _mass;
            if (_world != null) _state.RecomputeInertia();
            _state.UpdateWorldInertia();
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _state.Drag = _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _state.AngularDrag = _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Cap on the angular speed, radians per second (7 by default).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _state.MaxAngularVelocity = _maxAngularVelocity = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _state.UseGravity = _useGravity = value;
            WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _state.IsKinematic = _isKinematic = value;
            if (value)
            {
                _state.Velocity = Vector3.Zero;
                _state.AngularVelocity = Vector3.Zero;
            }

            ModeChanged();
        }
    }

    /// <summary>A static body never moves, not even kinematically; its colliders act as scenery.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _state.IsStatic = _isStatic = value;
            ModeChanged();
        }
    }

    public Vector3 Velocity
    {
        get => _state.Velocity;
        set
        {
            if (!_state.IsDynamic) return;
            _state.Velocity = value;
            WakeUp();
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _state.AngularVelocity;
        set
        {
            if (!_state.IsDynamic) return;
            _state.AngularVelocity = Simulation.ClampAngular(value, _maxAngularVelocity);
            WakeUp();
        }
    }

    /// <summary>
    /// Where the simulation has the body (its transform is written after every step). Setting it places the
    /// body there at once, transform included, without sweeping through what lies between (a teleport; use
    /// <see cref="MovePosition"/> to push things on the way). Static bodies ignore it.
    /// </summary>
    public Vector3 Position
    {
        get => _world != null ? _state.Position : Transform.Position;
        set
        {
            if (_state.IsStatic) return;
            _state.HasMoveTarget = false;
            Teleport(value, Rotation);
        }
    }

    /// <summary>The body's rotation; setting it turns the body at once, as <see cref="Position"/> places it.</summary>
    public Quaternion Rotation
    {
        get => _world != null ? _state.Rotation : Transform.Rotation;
        set
        {
            if (_state.IsStatic) return;
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            {
                Log.Error("Cannot set the rotation of {0} to {1}", Name, value);
                return;
            }

            _state.HasRotateTarget = false;
            Teleport(Position, q);
        }
    }

    public bool IsSleeping => _state.Sleeping;

    internal BodyState State => _state;

    public void WakeUp() => _world?.Sim.Wake(_state);

    public void Sleep() => _world?.Sim.Sleep(_state);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!_state.IsDynamic) return;
        switch (mode)
        {
            case ForceMode.Force: _state.LinearAccel += force / _mass; break;
            case ForceMode.Acceleration: _state.LinearAccel += force; break;
            case ForceMode.Impulse: _state.Velocity += force / _mass; break;
            default: _state.Velocity += force; break;
        }

        WakeUp();
    }

    /// <summary>A torque in world axes; the modes scale it as for forces, through the inertia instead of the mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!_state.IsDynamic) return;
        _state.UpdateWorldInertia();
        switch (mode)
        {
            case ForceMode.Force: _state.AngularAccel += _state.ApplyInvInertia(torque); break;
            case ForceMode.Acceleration: _state.AngularAccel += torque; break;
            case ForceMode.Impulse: _state.AngularVelocity += _state.ApplyInvInertia(torque); break;
            default: _state.AngularVelocity += torque; break;
        }

        WakeUp();
    }

    /// <summary>A force at a world point: the push and the turn it gives about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!_state.IsDynamic) return;
        var torque = Vector3.Cross(position - Position, force);
        AddForce(force, mode);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange)
        {
            // Mass-free modes: the turn is scaled as if the mass were one unit.
            _state.UpdateWorldInertia();
            var angular = _state.ApplyInvInertia(torque) * _mass;
            if (mode == ForceMode.Acceleration) _state.AngularAccel += angular;
            else _state.AngularVelocity += angular;
            WakeUp();
            return;
        }

        AddTorque(torque, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => _state.Velocity + Vector3.Cross(_state.AngularVelocity, worldPoint - Position);

    /// <summary>Moves a kinematic body to <paramref name="position"/> at the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_state.IsStatic) return;
        if (_state.IsKinematic)
        {
            _state.MoveTarget = position;
            _state.HasMoveTarget = true;
            WakeUp();
            return;
        }

        Teleport(position, _state.Rotation);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_state.IsStatic) return;
        rotation = Quaternion.Normalize(rotation);
        if (_state.IsKinematic)
        {
            _state.RotateTarget = rotation;
            _state.HasRotateTarget = true;
            WakeUp();
            return;
        }

        Teleport(_state.Position, rotation);
    }

    protected internal override void OnEnable() => EnsureRegistered();

    protected internal override void OnDisable()
    {
        if (_world == null) return;
        var world = _world;
        _world = null;
        world.RemoveBody(this);
    }

    internal void EnsureRegistered()
    {
        if (_world != null) return;
        var world = EngineHost.Current?.Physics;
        if (world == null || !IsAlive || !_live || _destroyed) return;
        _world = world;
        _state.Mass = _mass;
        _state.Drag = _drag;
        _state.AngularDrag = _angularDrag;
        _state.MaxAngularVelocity = _maxAngularVelocity;
        _state.UseGravity = _useGravity;
        _state.IsKinematic = _isKinematic;
        _state.IsStatic = _isStatic;
        _state.Sleeping = false;
        _state.SleepTimer = 0f;
        _state.Position = Transform.Position;
        _state.Rotation = Transform.Rotation;
        _state.SyncedVersion = Transform.Version;
        _depth = 0;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RigidBody>() != null) _depth++;
        }

        world.AddBody(this);
    }

    private void ModeChanged()
    {
        if (_world == null) return;
        _state.Sleeping = false;
        _world.Sim.RefreshBody(_state);
        WakeUp();
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        if (_world == null)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }

        _state.Position = position;
        _state.Rotation = rotation;
        WakeUp();
        _world.WriteBack(this);
    }
}
