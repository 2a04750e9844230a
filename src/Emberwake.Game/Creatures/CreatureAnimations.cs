using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Physics;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Creatures;

/// <summary>Feeds the animator's forward and side speed parameters from the creature's velocity, smoothed per frame.</summary>
public class CreatureAnimations : Behaviour
{
    public const string AttackParameter = "Attack";
    public const string WinParameter = "Win";
    public const string IsDeadParameter = "IsDead";
    public const string GroundedParameter = "Grounded";

    public VelocityMode velocityMode = VelocityMode.Transform;
    public TransformVelocity? transformVelocity;
    public RigidBody? body;
    public Vector3 customLocalVelocity;
    public Animator? animator;
    public float maxForwardSpeed = 10f;
    public float maxSideSpeed = 5f;

    /// <summary>The largest change per second of the forward parameter's smoothing.</summary>
    public float forwardSpeedDamping = 2f;
    public float sideSpeedDamping = 2f;
    public string forwardSpeedParameter = "ForwardSpeed";
    public string sideSpeedParameter = "SideSpeed";

    public VelocityMode VelocityMode
    {
        get => velocityMode;
        set => velocityMode = value;
    }

    public float MaxForwardSpeed
    {
        get => maxForwardSpeed;
        set => maxForwardSpeed = value;
    }

    public float MaxSideSpeed
    {
        get => maxSideSpeed;
        set => maxSideSpeed = value;
    }

    public Animator? Animator => animator;

    public void SetAnimator(Animator? a) => animator = a;

    public void Attack() => animator?.SetTrigger(AttackParameter);

    public void SetWin(bool win) => animator?.SetBool(WinParameter, win);

    public void SetDead(bool isDead) => animator?.SetBool(IsDeadParameter, isDead);

    public void SetGrounded(bool grounded) => animator?.SetBool(GroundedParameter, grounded);

    /// <summary>The velocity the animations read, along the creature's own axes.</summary>
    public Vector3 LocalVelocity => velocityMode switch
    {
        VelocityMode.Transform => transformVelocity is not null ? transformVelocity.localVelocity : Vector3.Zero,
        VelocityMode.Rigidbody => body is not null ? body.LocalVelocity() : Vector3.Zero,
        VelocityMode.Custom => customLocalVelocity,
        _ => Vector3.Zero,
    };

    /// <summary>
    /// One smoothing step of a parameter towards its target: a critically damped ease with the frame time
    /// as smooth time and no velocity carried between frames, so each frame covers 19/34 of the gap,
    /// at most 19/34 of <paramref name="maxSpeed"/> × <paramref name="dt"/>.
    /// </summary>
    public static float SmoothStep(float current, float target, float maxSpeed, float dt)
    {
        var velocity = 0f;
        return MathEx.SmoothDamp(current, target, ref velocity, dt, maxSpeed, dt);
    }

    protected override void OnUpdate()
    {
        if (animator is null)
        {
            return;
        }

        var v = LocalVelocity;
        var forwardTarget = maxForwardSpeed > 0f ? v.Z / maxForwardSpeed : 0f;
        var sideTarget = maxSideSpeed > 0f ? v.X / maxSideSpeed : 0f;
        var dt = Time.DeltaTime;
        animator.SetFloat(forwardSpeedParameter, SmoothStep(animator.GetFloat(forwardSpeedParameter), forwardTarget, forwardSpeedDamping, dt));
        animator.SetFloat(sideSpeedParameter, SmoothStep(animator.GetFloat(sideSpeedParameter), sideTarget, sideSpeedDamping, dt));
    }
}
