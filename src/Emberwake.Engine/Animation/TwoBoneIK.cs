using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>
/// Analytic two-bone inverse kinematics (upper limb, lower limb, end effector) in world space.
/// The chain bends in the plane it already bends in, so an elbow or knee keeps its side; a target out of
/// reach leaves the chain fully stretched toward it.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// New world rotations for the upper and lower bones so that the end point reaches
    /// <paramref name="target"/> (or comes as close as the bone lengths allow).
    /// </summary>
    /// <param name="root">World position of the upper bone (shoulder, hip).</param>
    /// <param name="mid">World position of the lower bone (elbow, knee).</param>
    /// <param name="end">World position of the end effector (hand, foot).</param>
    /// <param name="upperRotation">World rotation of the upper bone.</param>
    /// <param name="lowerRotation">World rotation of the lower bone.</param>
    /// <param name="target">Where the end effector should go.</param>
    /// <param name="bendHint">Direction the middle joint bends toward when the chain is straight.</param>
    public static void Solve(
        Vector3 root, Vector3 mid, Vector3 end,
        Quaternion upperRotation, Quaternion lowerRotation,
        Vector3 target, Vector3 bendHint,
        out Quaternion newUpperRotation, out Quaternion newLowerRotation)
    {
        newUpperRotation = upperRotation;
        newLowerRotation = lowerRotation;

        var upperLength = Vector3.Distance(root, mid);
        var lowerLength = Vector3.Distance(mid, end);
        if (upperLength < 1e-6f || lowerLength < 1e-6f)
            return;

        var toEnd = end - root;
        var toTarget = target - root;
        if (toTarget.LengthSquared() < 1e-12f)
            return;

        // Keep strictly inside the reachable range so that the angles stay defined.
        var slack = 1e-4f * (upperLength + lowerLength);
        var reach = Math.Clamp(toTarget.Length(), MathF.Abs(upperLength - lowerLength) + slack, upperLength + lowerLength - slack);

        // The bend plane's normal, from the current bend, or from the hint when the chain is straight.
        var axis = Vector3.Cross(toEnd, mid - root);
        if (axis.LengthSquared() < 1e-10f * upperLength * upperLength * lowerLength * lowerLength)
        {
            axis = Vector3.Cross(toEnd.LengthSquared() > 1e-12f ? toEnd : toTarget, bendHint);
            if (axis.LengthSquared() < 1e-12f)
                axis = RotationMath.AnyPerpendicular(Vector3.Normalize(toEnd.LengthSquared() > 1e-12f ? toEnd : toTarget));
        }

        axis = Vector3.Normalize(axis);

        // Current and wanted interior angles at the root (between root->end and root->mid)
        // and at the middle joint (between mid->root and mid->end).
        var rootAngleNow = AngleBetween(toEnd, mid - root);
        var midAngleNow = AngleBetween(root - mid, end - mid);
        var rootAngleWanted = MathF.Acos(Math.Clamp(
            (upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f));
        var midAngleWanted = MathF.Acos(Math.Clamp(
            (upperLength * upperLength + lowerLength * lowerLength - reach * reach) / (2f * upperLength * lowerLength), -1f, 1f));

        // With axis = toEnd x toMid a positive turn carries toEnd toward toMid, and a positive turn of the
        // lower bone opens the middle joint; the root turn then puts the end back on its old line.
        var bendMid = Quaternion.CreateFromAxisAngle(axis, midAngleWanted - midAngleNow);
        var bendRoot = Quaternion.CreateFromAxisAngle(axis, rootAngleWanted - rootAngleNow);

        // After bending, the end lies in the plane at the wanted distance; swing it onto the target line.
        var bentEnd = Vector3.Transform(Vector3.Transform(end - mid, bendMid) + (mid - root), bendRoot);
        var swing = RotationMath.FromTo(bentEnd, toTarget);

        newUpperRotation = Quaternion.Normalize(swing * bendRoot * upperRotation);
        newLowerRotation = Quaternion.Normalize(swing * bendRoot * bendMid * lowerRotation);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-8f || lb < 1e-8f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f));
    }
}
