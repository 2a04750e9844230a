using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Players;

/// <summary>
/// Makes a rigid body chase a target's position and rotation through its velocities every physics step, so it
/// collides on the way instead of teleporting. A strength s below 1 covers the share s of the gap per 1/90 s.
/// </summary>
public class PhysicsFollower : Behaviour
{
    private const float MaxAngularVelocity = 30f;

    public Transform? target;

    /// <summary>Replaced at creation by the body on this object.</summary>
    public RigidBody? rb;

    public float positionStrength = 1f;

    public float rotationStrength = 1f;

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        if (rb is null)
        {
            Log.Error("{0} on {1} needs a rigid body", nameof(PhysicsFollower), SceneObject.Name);
            return;
        }

        rb.UseGravity = false;
        rb.MaxAngularVelocity = MaxAngularVelocity;
    }

    protected override void OnPhysicsStep()
    {
        if (!target.IsAlive() || rb is null)
        {
            return;
        }

        float h = Time.FixedDeltaTime;
        rb.Velocity = (target!.Position - rb.Position) / h * MathF.Pow(positionStrength, h * 90f);

        var q = target.Rotation * Quaternion.Inverse(rb.Rotation);
        MathEx.ToAngleAxis(q, out float degrees, out var axis);
        if (degrees > 180f)
        {
            degrees -= 360f;
        }

        if (degrees == 0f)
        {
            return;
        }

        rb.AngularVelocity = axis * (degrees / h) * (MathF.PI / 180f) * MathF.Pow(rotationStrength, h * 90f);
    }
}
