using System.Numerics;

namespace Emberwake.Engine.Cameras;

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> may put the real camera at: it keeps
/// <see cref="FollowOffset"/> from its <see cref="Follow"/> target (damped per axis) and turns toward its
/// <see cref="LookAt"/> target. The enabled one with the highest <see cref="Priority"/> is live; among equals,
/// the one enabled last. It writes its placement to its own transform every frame.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [NonSerialized]
    private Vector3 _position;
    [NonSerialized]
    private Quaternion _rotation = Quaternion.Identity;
    [NonSerialized]
    private bool _hasState;

    public int Priority = 10;

    /// <summary>The transform the camera keeps its offset from; without one it stays where its transform is.</summary>
    public Transform? Follow;

    /// <summary>The transform the camera turns toward; without one it keeps its transform's rotation.</summary>
    public Transform? LookAt;

    /// <summary>Offset from the follow target, along the axes of <see cref="OffsetSpace"/>; may be written at any time.</summary>
    public Vector3 FollowOffset = new(0f, 4f, -8f);

    public FollowOffsetSpace OffsetSpace = FollowOffsetSpace.Target;

    /// <summary>Seconds to close all but 1% of a gap, per axis of the offset space; 0 follows rigidly.</summary>
    public Vector3 Damping = Vector3.One;

    /// <summary>Seconds to close all but 1% of a turn toward the look-at target; 0 turns at once.</summary>
    public float AimDamping;

    /// <summary>Vertical field of view in degrees that the brain gives the camera while this one is live.</summary>
    public float FieldOfView = 60f;

    public Vector3 WorldUp = Vector3.UnitY;

    /// <summary>The placement computed last.</summary>
    public CameraState State => new(_position, _rotation, FieldOfView);

    /// <summary>True while a brain shows this camera (alone or as the target of a blend).</summary>
    public bool IsLive { get; internal set; }

    internal int ActivationStamp { get; private set; }

    /// <summary>Places the camera on its target at once on the next update, without damping (after a jump of the target).</summary>
    public void SnapToTarget() => _hasState = false;

    /// <summary>Computes this frame's placement; the brain calls it once per frame for every enabled virtual camera.</summary>
    internal void UpdateState(float dt)
    {
        var transform = Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;

        if (Follow.IsAlive())
        {
            var space = SpaceRotation(Follow!);
            var desired = Follow!.Position + Vector3.Transform(FollowOffset, space);
            if (!_hasState)
            {
                position = desired;
            }
            else
            {
                var inverse = Quaternion.Conjugate(space);
                var gap = Vector3.Transform(desired - _position, inverse);
                var step = new Vector3(
                    gap.X * CameraDamping.Fraction(Damping.X, dt),
                    gap.Y * CameraDamping.Fraction(Damping.Y, dt),
                    gap.Z * CameraDamping.Fraction(Damping.Z, dt));
                position = _position + Vector3.Transform(step, space);
            }
        }

        if (LookAt.IsAlive())
        {
            var toTarget = LookAt!.Position - position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                var desired = MathEx.LookRotation(toTarget, WorldUp);
                rotation = _hasState && AimDamping > 0f
                    ? Quaternion.Normalize(Quaternion.Slerp(_rotation, desired, CameraDamping.Fraction(AimDamping, dt)))
                    : desired;
            }
            else if (_hasState)
            {
                rotation = _rotation;
            }
        }

        _position = position;
        _rotation = rotation;
        _hasState = true;
        transform.SetPositionAndRotation(position, rotation);
    }

    protected internal override void OnEnable()
    {
        _hasState = false;
        var registry = CameraRegistry.Current;
        if (registry is null)
            return;
        ActivationStamp = registry.NextActivation();
        if (!registry.VirtualCameras.Contains(this))
            registry.VirtualCameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        IsLive = false;
        CameraRegistry.Current?.VirtualCameras.Remove(this);
    }

    private Quaternion SpaceRotation(Transform target)
    {
        switch (OffsetSpace)
        {
            case FollowOffsetSpace.World:
                return Quaternion.Identity;
            case FollowOffsetSpace.TargetHeading:
                var forward = target.Forward;
                var flat = forward - WorldUp * Vector3.Dot(forward, WorldUp);
                return flat.LengthSquared() > 1e-10f ? MathEx.LookRotation(flat, WorldUp) : Quaternion.Identity;
            default:
                return target.Rotation;
        }
    }
}
