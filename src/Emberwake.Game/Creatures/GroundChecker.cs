using Emberwake.Engine;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Creatures;

/// <summary>Tells whether tagged ground lies just below a foot point, by one downward ray.</summary>
public sealed class GroundChecker : Behaviour
{
    /// <summary>The foot point; its up axis defines down.</summary>
    public Transform? groundCheckPoint;
    public string? groundTag;
    public LayerMask groundCheckMask = LayerMask.Everything;

    /// <summary>The ray starts this far above the foot point.</summary>
    public float groundCheckFootHeight = 0.1f;
    public float groundCheckDistance = 0.5f;

    /// <summary>True when the nearest non-trigger hit of the ray carries the ground tag.</summary>
    public bool IsGrounded()
    {
        if (groundCheckPoint is null || groundTag is null)
        {
            return false;
        }

        var up = groundCheckPoint.Up;
        var origin = groundCheckPoint.Position + (up * groundCheckFootHeight);
        return Physics3D.Raycast(origin, -up, out var hit, groundCheckDistance, groundCheckMask, QueryTriggerInteraction.Ignore)
            && hit.Collider is { } collider
            && collider.SceneObject.CompareTag(groundTag);
    }
}
