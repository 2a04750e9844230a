using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;

namespace Emberwake.Game.Players;

/// <summary>
/// Free roam: drives a rigid-body character over the ground plane from the joystick, relative to the main
/// camera's heading, turns it toward where it goes and feeds the animator's "Velocity". The body's own drag
/// limits its speed.
/// </summary>
public class PlayerController : Behaviour
{
    private static readonly int Velocity = Animator.StringToHash("Velocity");

    public JoystickData? joystickData;

    /// <summary>Republished every frame with the character's position.</summary>
    public Vector3ScriptableData? playerPosition;

    public Animator? animator;

    /// <summary>Use the joystick's direction at full length.</summary>
    public bool normalized;

    /// <summary>Acceleration along the input, world units per second squared.</summary>
    public float speed = 100f;

    public float animationVelocityFactor = 1f;

    [NonSerialized]
    public RigidBody? rb;

    [NonSerialized]
    public Vector3 targetVelocity;

    [NonSerialized]
    public Quaternion targetRotation = Quaternion.Identity;

    [NonSerialized]
    public Vector2 inputDirection;

    /// <summary>Control on or off; off, the body coasts and the position is no longer published.</summary>
    public bool active = true;

    [NonSerialized]
    public Camera? mainCam;

    protected override void OnCreate()
    {
        rb = GetComponentInChildren<RigidBody>();
        mainCam = Camera.Main;

        // Start from the body's own heading, so the first physics step does not snap it round.
        targetRotation = rb is not null ? rb.Rotation : Transform.Rotation;
        if (rb is null)
        {
            Log.Error("{0} on {1} needs a rigid body", nameof(PlayerController), SceneObject.Name);
        }
    }

    protected override void OnUpdate()
    {
        if (!active)
        {
            inputDirection = Vector2.Zero;
            targetVelocity = Vector3.Zero;
            return;
        }

        var j = joystickData is not null && joystickData.TryGetValue(out var record) ? record.joystick : Vector2.Zero;
        if (normalized && j != Vector2.Zero)
        {
            j = Vector2.Normalize(j);
        }

        float yaw = mainCam.IsAlive() ? mainCam!.Transform.EulerAngles.Y : 0f;
        float phi = -yaw * MathF.PI / 180f;
        float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
        inputDirection = new Vector2((cos * j.X) - (sin * j.Y), (sin * j.X) + (cos * j.Y));
        targetVelocity = new Vector3(inputDirection.X, 0f, inputDirection.Y) * speed;

        if (targetVelocity.Length() > 0.1f)
        {
            targetRotation = MathEx.Slerp(targetRotation, MathEx.LookRotation(targetVelocity, Vector3.UnitY), Time.DeltaTime * 10f);
        }

        if (playerPosition is not null)
        {
            playerPosition.Value = Transform.Position;
        }

        if (animator is not null && rb is not null)
        {
            animator.SetFloat(Velocity, rb.Velocity.Length() * animationVelocityFactor);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!active || rb is null)
        {
            return;
        }

        rb.AddForce(targetVelocity, ForceMode.Acceleration);
        rb.Rotation = Quaternion.Normalize(targetRotation);
    }
}
