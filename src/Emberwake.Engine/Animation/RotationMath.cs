using System.Numerics;

namespace Emberwake.Engine.Animation;

/// <summary>Rotation helpers the pose solvers share.</summary>
internal static class RotationMath
{
    /// <summary>The smallest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var lf = from.Length();
        var lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f)
            return Quaternion.Identity;

        var a = from / lf;
        var b = to / lt;
        var d = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (d > 0.999999f)
            return Quaternion.Identity;
        if (d < -0.999999f)
            return Quaternion.CreateFromAxisAngle(AnyPerpendicular(a), MathF.PI);

        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>A unit vector at right angles to the unit vector <paramref name="v"/>.</summary>
    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }

    /// <summary>The angle of a rotation in radians, in [0, π].</summary>
    public static float Angle(Quaternion q)
    {
        var w = Math.Clamp(MathF.Abs(q.W), 0f, 1f);
        return 2f * MathF.Acos(w);
    }

    /// <summary>The part <paramref name="fraction"/> of rotation <paramref name="q"/>, the short way.</summary>
    public static Quaternion Partial(Quaternion q, float fraction) =>
        fraction >= 1f ? q : Quaternion.Slerp(Quaternion.Identity, q, Math.Max(fraction, 0f));

    /// <summary>Rotation <paramref name="q"/> with its angle limited to <paramref name="maxRadians"/>.</summary>
    public static Quaternion ClampAngle(Quaternion q, float maxRadians)
    {
        var angle = Angle(q);
        return angle <= maxRadians || angle < 1e-8f ? q : Partial(q, maxRadians / angle);
    }

    /// <summary>
    /// World rotation <paramref name="boneRotation"/> turned so that its local <paramref name="aimAxis"/> points
    /// from <paramref name="bonePosition"/> toward <paramref name="target"/>, by the fraction
    /// <paramref name="weight"/> and by at most <paramref name="maxRadians"/>.
    /// </summary>
    public static Quaternion TurnToward(
        Quaternion boneRotation, Vector3 bonePosition, Vector3 aimAxis, Vector3 target, float weight, float maxRadians)
    {
        var toTarget = target - bonePosition;
        if (weight <= 0f || toTarget.LengthSquared() < 1e-12f)
            return boneRotation;

        var delta = FromTo(Vector3.Transform(aimAxis, boneRotation), toTarget);
        delta = ClampAngle(Partial(delta, weight), maxRadians);
        return Quaternion.Normalize(delta * boneRotation);
    }
}
