/*
 * Bends a limb so its end bone approaches a goal position and rotation, each blended in by its own
 * weight. SetEnd picks the chain; Solve then runs after the animated pose is applied, using
 * TwoBoneIK for the bend and one PoseGuard per bone to avoid building on its own last result.
 */
using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>One limb's goal and its two-bone chain (upper, lower, end), solved after the animated pose.</summary>
internal sealed class LimbIK
{
    private PoseGuard _upperGuard;
    private PoseGuard _lowerGuard;
    private PoseGuard _endGuard;

    public Transform? Upper;
    public Transform? Lower;
    public Transform? End;
    public Vector3 Position;
    public float PositionWeight;
    public Quaternion Rotation = Quaternion.Identity;
    public float RotationWeight;

    public bool HasChain => Upper.IsAlive() && Lower.IsAlive() && End.IsAlive();

    /// <summary>Sets the chain from the end bone: its parent is the lower bone and its grandparent the upper one.</summary>
    public void SetEnd(Transform? end)
    {
        End = end;
        Lower = end?.Parent;
        Upper = Lower?.Parent;
        // What the guards remember belongs to the old bones and must not be restored onto the new
        // ones.
        _upperGuard.Forget();
        _lowerGuard.Forget();
        _endGuard.Forget();
    }

    public void Solve(Vector3 bendHint)
    {
        if (!HasChain)
            return;

        var upper = Upper!;
        var lower = Lower!;
        var end = End!;
        // The guards must run before any pose is read, and even at zero weight, so that a
        // faded-out goal gives the bones back their animated rotations.
        _upperGuard.Begin(upper);
        _lowerGuard.Begin(lower);
        _endGuard.Begin(end);

        var positionWeight = Math.Clamp(PositionWeight, 0f, 1f);
        if (positionWeight > 0f)
        {
            var endPosition = end.Position;
            // The weight moves the target, not the angles: 0.5 aims halfway between the animated
            // end and the goal.
            var target = Vector3.Lerp(endPosition, Position, positionWeight);
            TwoBoneIK.Solve(upper.Position, lower.Position, endPosition, upper.Rotation, lower.Rotation,
                target, bendHint, out var newUpper, out var newLower);
            // These are world rotations, so the parent goes first; turning it afterwards would
            // carry the lower bone away from its result.
            upper.Rotation = newUpper;
            lower.Rotation = newLower;
        }

        var rotationWeight = Math.Clamp(RotationWeight, 0f, 1f);
        if (rotationWeight > 0f)
            end.Rotation = Quaternion.Slerp(end.Rotation, Quaternion.Normalize(Rotation), rotationWeight);

        _upperGuard.End(upper);
        _lowerGuard.End(lower);
        _endGuard.End(end);
    }
}
