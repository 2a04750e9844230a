using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Players;

/// <summary>
/// Flies the dragon along the track during the run. Three layers smooth the raw drag: the drag moves the
/// leader (a follower) sideways at a capped speed, the target (a positioner) trails the leader, and the
/// dragon eases towards the target; the art yaws with the drag and snaps back when the finger rests.
/// </summary>
// After the leader's own update, so the target chases where the leader is this frame, not the last.
[ExecutionOrder(1)]
public class RunnerMovementController : GameListener
{
    public enum MovementMode
    {
        Transform = 0,
        Rigidbody = 1,
    }

    public FloatScriptableData? characterForwardSpeed;
    public SplineFollower? splineFollower;
    public SplinePositioner? playerSplinePositioner;
    public float splineFollowerOffsetLerpSpeed;
    public float furthestLeftOffset;
    public float furthestRightOffset;
    public float horizontalInputSensitivity;
    public MovementMode mode;
    public RigidBody? playerBody;
    public Transform? playerTransform;
    public Transform? playerArtTransform;
    public float playerTargetLerpSpeed;
    public float playerTransformLerpSpeed;
    public FloatScriptableData? playerHeightOffset;
    public bool rotatePlayerTowardsDirection;
    public float rotationDeltaXDeadZone;
    public float rotationSpeed;
    public float rotationSnapBackSpeed;
    public float minRotationY;
    public float maxRotationY;
    public Vector3 lastMousePos;
    public bool mouseDown;

    [NonSerialized]
    private bool _reportedMissing;

    private float ForwardSpeed => characterForwardSpeed?.Value ?? 0f;

    private float Height => playerHeightOffset?.Value ?? 0f;

    /// <summary>
    /// Keeps a yaw (degrees) between <paramref name="from"/> (negative, leftmost) and <paramref name="to"/>
    /// (positive, rightmost), read as a turn to the left above 180 and to the right up to 180. The result is
    /// in [0, 360).
    /// </summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        // Any number of whole turns first, so a fast drag past 360 cannot slip by the bounds.
        angle = MathEx.Wrap360(angle);
        return angle > 180f ? MathF.Max(angle, from + 360f) : MathF.Min(angle, to);
    }

    /// <summary>Puts the leader and the target on <paramref name="spline"/> and rebuilds it, which re-places all its users.</summary>
    public void AttachToSpline(SplinePath? spline)
    {
        if (!HasRig() || !spline.IsAlive())
        {
            Log.Error("{0} cannot attach to a missing spline", Name);
            return;
        }

        splineFollower!.Spline = spline;
        playerSplinePositioner!.Spline = spline;
        spline!.Rebuild();
    }

    /// <summary>Places leader, target and dragon at <paramref name="percent"/> of the track, centred at the flying height.</summary>
    public void MoveTo(double percent, bool resetArtRotation)
    {
        if (!HasRig())
        {
            return;
        }

        var leader = splineFollower!;
        var target = playerSplinePositioner!;
        leader.SetPercent(percent, checkTriggers: false);
        leader.MotionOffset = new Vector2(0f, Height);
        target.SetPercent(percent, checkTriggers: false);
        target.MotionOffset = leader.MotionOffset;

        var pose = target.Transform;
        if (mode == MovementMode.Rigidbody)
        {
            playerBody!.MovePosition(pose.Position);
            playerBody.MoveRotation(pose.Rotation);
        }
        else
        {
            playerTransform!.Position = pose.Position;
            playerTransform.Rotation = pose.Rotation;
        }

        if (resetArtRotation && playerArtTransform is not null)
        {
            playerArtTransform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Sets the vertical offset of the leader and the target, keeping their lateral offsets.</summary>
    public void SetPlayerHeight(float height)
    {
        if (!HasRig())
        {
            return;
        }

        splineFollower!.MotionOffset = splineFollower.MotionOffset with { Y = height };
        playerSplinePositioner!.MotionOffset = playerSplinePositioner.MotionOffset with { Y = height };
    }

    public override void OnLevelLoaded()
    {
        SetFollowSpeed(0f);
        Enabled = false;
    }

    public override void OnGameEnter()
    {
        Enabled = true;
        SetFollowSpeed(ForwardSpeed);
        if (HasRig())
        {
            // From where the target is, so the dragon does not jump when the run starts.
            splineFollower!.SetPercent(playerSplinePositioner!.Percent, checkTriggers: false);
        }

        SetFollowSpeed(ForwardSpeed);
    }

    public override void OnWinEnter() => Stop();

    public override void OnLoseEnter() => Stop();

    protected override void OnUpdate()
    {
        var manager = GameManager.Instance;
        if (manager is null || manager.State != GameManager.GameState.Game || !HasRig())
        {
            return;
        }

        var dt = Time.DeltaTime;
        var pointer = Input.PointerPosition;
        var p = new Vector3(pointer.X, pointer.Y, 0f);
        var dx = mouseDown ? p.X - lastMousePos.X : 0f;

        TargetStep(dt);
        if (mode == MovementMode.Transform)
        {
            DragonStep(dt);
        }

        DragStep(dx, p, dt);
        if (rotatePlayerTowardsDirection)
        {
            RotationStep(dx, dt);
        }

        lastMousePos = p;
    }

    protected override void OnPhysicsStep()
    {
        if (mode == MovementMode.Rigidbody && HasRig())
        {
            DragonStep(Time.FixedDeltaTime);
        }
    }

    private void Stop()
    {
        SetFollowSpeed(0f);
        Enabled = false;
    }

    private void SetFollowSpeed(float speed)
    {
        if (splineFollower is not null)
        {
            splineFollower.FollowSpeed = speed;
        }
    }

    private void TargetStep(float dt)
    {
        var leader = splineFollower!;
        var target = playerSplinePositioner!;
        var percent = MathEx.LerpUnclamped((float)target.Percent, (float)leader.Percent, MathEx.Clamp01(5f * dt));
        target.SetPercent(percent, checkTriggers: false);
        target.Transform.Rotation = leader.Transform.Rotation;
        var offset = target.MotionOffset;
        target.MotionOffset = offset with { X = MathEx.MoveTowards(offset.X, leader.MotionOffset.X, dt * playerTargetLerpSpeed) };
    }

    private void DragonStep(float h)
    {
        var t = MathEx.Clamp01(h * playerTransformLerpSpeed);
        var goal = playerSplinePositioner!.Transform;
        if (mode == MovementMode.Rigidbody)
        {
            playerBody!.MovePosition(Vector3.Lerp(playerBody.Position, goal.Position, t));
            playerBody.MoveRotation(MathEx.Nlerp(playerBody.Rotation, goal.Rotation, t));
        }
        else
        {
            var dragon = playerTransform!;
            dragon.Position = Vector3.Lerp(dragon.Position, goal.Position, t);
            dragon.Rotation = MathEx.Nlerp(dragon.Rotation, goal.Rotation, t);
        }
    }

    private void DragStep(float dx, Vector3 p, float dt)
    {
        if (Input.PointerWentDown)
        {
            mouseDown = true;
            lastMousePos = p;
        }

        if (Input.PointerWentUp)
        {
            mouseDown = false;
            ReleaseStep(dt);
        }
        else if (mouseDown)
        {
            SteeringStep(dx, dt);
        }
        else
        {
            ReleaseStep(dt);
        }
    }

    private void SteeringStep(float dx, float dt)
    {
        var leader = splineFollower!;
        var wanted = leader.MotionOffset.X + (horizontalInputSensitivity * dx);
        // The left bound is applied last, so it wins when the bounds overlap.
        wanted = MathF.Max(MathF.Min(wanted, furthestRightOffset), furthestLeftOffset);
        leader.MotionOffset = MathEx.MoveTowards(leader.MotionOffset, new Vector2(wanted, Height), dt * splineFollowerOffsetLerpSpeed);
    }

    private void ReleaseStep(float dt)
    {
        var leader = splineFollower!;
        var target = playerSplinePositioner!.MotionOffset;
        leader.MotionOffset = new Vector2(MathEx.MoveTowards(leader.MotionOffset.X, target.X, dt * splineFollowerOffsetLerpSpeed), target.Y);
    }

    private void RotationStep(float dx, float dt)
    {
        var art = playerArtTransform;
        if (art is null)
        {
            return;
        }

        var e = art.LocalEulerAngles;
        if (MathF.Abs(dx) < rotationDeltaXDeadZone)
        {
            art.LocalRotation = MathEx.RotateTowards(art.LocalRotation, Quaternion.Identity, dt * rotationSnapBackSpeed);
            return;
        }

        art.LocalEulerAngles = new Vector3(e.X, ClampAngle(e.Y + (rotationSpeed * dx), minRotationY, maxRotationY), e.Z);
    }

    private bool HasRig()
    {
        var present = splineFollower.IsAlive() && playerSplinePositioner.IsAlive()
            && (mode == MovementMode.Rigidbody ? playerBody.IsAlive() : playerTransform is not null);
        if (!present && !_reportedMissing)
        {
            // Reported once: the steps run every frame.
            _reportedMissing = true;
            Log.Error("{0} is missing its leader, target or dragon", Name);
        }

        return present;
    }
}
