/*
 * Stateless helpers for scalars, angles, vectors and quaternions, built on System.Numerics. Angles
 * enter and leave in degrees and become radians only around trigonometric calls. Many methods test
 * for a near-zero length or an equal pair before dividing, and return a fixed fallback such as the
 * identity rotation or the zero vector. The rotation methods build on each other: RotateTowards
 * measures with QuaternionAngle and then steps with Slerp, while ToEuler reverses the turn order
 * of Euler.
 */
using System.Numerics;

namespace Emberwake.Engine;

/// <summary>The maths helpers the game rules need. Angles are in degrees unless a name says otherwise.</summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// NaN fails both comparisons and passes through unchanged.
    /// </summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Descending ranges work too: (20, 10, 15)
    /// gives 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>
    /// The tolerance scales with the larger magnitude, about 0.001 at 1000; the tiny floor lets two
    /// zeros pass the strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Lands exactly on the target once it is within reach, so repeated steps do not oscillate
    /// around it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDistance || length == 0f ? target : current + (delta / length * maxDistance);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDistance || length == 0f ? target : current + (delta / length * maxDistance);
    }

    /// <summary>Shortest signed difference between two angles, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw -340 wraps to 20; from 10 to 350, 340 is over half a turn and
        // becomes -20.
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// Floor rounds down for negatives too, so Repeat(-30, 360) is 330; the clamp catches rounding
    /// just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    /// <summary>Rounds halves to the nearest even integer (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundToEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Angle in degrees between two directions, in [0, 180].</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine of parallel vectors slightly past 1, where Acos returns
        // NaN.
        var dot = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        // q and -q are the same rotation; choosing W >= 0 keeps the reported angle within 0..180.
        if (q.W < 0f)
        {
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        }

        degrees = 2f * MathF.Acos(Clamp(q.W, -1f, 1f)) * Rad2Deg;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (q.W * q.W)));
        // s is the sine of the half angle. Near zero there is hardly any turn and no meaningful
        // axis, so X stands in rather than a division by almost nothing.
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The rightmost factor of a quaternion product acts first, so qz turns a vector before qx and
    /// qy do.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

        // Quaternion.Concatenate(a, b) applies a first, then b.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees (z, then x, then y), each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The entries of the System.Numerics rotation matrix (rows are the rotated basis vectors; for
        // R = Rz*Rx*Ry the rotated forward's y component is -sin(x)), in double precision: in single precision,
        // angles near ±90° of pitch come back a tenth of a degree off.
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        // Dividing by the norm lets a scaled quaternion give the same angles; one near zero has no
        // direction and yields zero angles.
        var norm = Math.Sqrt((qx * qx) + (qy * qy) + (qz * qz) + (qw * qw));
        if (norm < 1e-12)
        {
            return Vector3.Zero;
        }

        qx /= norm;
        qy /= norm;
        qz /= norm;
        qw /= norm;
        var m11 = 1d - (2d * ((qy * qy) + (qz * qz)));
        var m12 = 2d * ((qx * qy) + (qz * qw));
        var m13 = 2d * ((qx * qz) - (qy * qw));
        var m22 = 1d - (2d * ((qx * qx) + (qz * qz)));
        var m31 = 2d * ((qx * qz) + (qy * qw));
        var m32 = 2d * ((qy * qz) - (qx * qw));
        var m33 = 1d - (2d * ((qx * qx) + (qy * qy)));

        // The forward row is (cos x sin y, -sin x, cos x cos y), so this root is |cos x|. Being
        // non-negative, it puts x in -90..90 before wrapping; a pitch of -30 is returned as 330.
        var cosX = Math.Sqrt((m31 * m31) + (m33 * m33));
        double x, y, z;
        if (cosX > 1e-6)
        {
            x = Math.Atan2(-m32, cosX);
            y = Math.Atan2(m31, m33);
            z = Math.Atan2(m12, m22);
        }
        else
        {
            // Gimbal lock (within a ten-thousandth of a degree): only y ∓ z is defined, so z is read as 0.
            x = m32 < 0d ? Math.PI / 2d : -Math.PI / 2d;
            // With z at 0 the right vector is (cos y, 0, -sin y), which gives y directly.
            y = Math.Atan2(-m13, m11);
            z = 0d;
        }

        const double toDegrees = 180d / Math.PI;
        return new Vector3(Wrap360((float)(x * toDegrees)), Wrap360((float)(y * toDegrees)), Wrap360((float)(z * toDegrees)));
    }

    public static float Wrap360(float degrees)
    {
        // The remainder keeps the sign of its input: -450 leaves -90, which becomes 270.
        var r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        // Snap values that round to 360 back to 0 so readers always see [0, 360).
        return r >= 359.9999f ? 0f : r;
    }

    /// <summary>A rotation whose forward (+z) looks along <paramref name="forward"/> with its up near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        // Up cross forward gives right (Y cross Z is X); swapping the operands would mirror the
        // basis.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics transforms row vectors, so the rotated axes go in as rows.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        // b and -b are the same rotation; a non-negative dot makes the blend take the shorter arc.
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = Quaternion.Negate(b);
        }

        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, Clamp01(t)));

    public static float QuaternionAngle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The dot is the cosine of half the angle, hence the doubling. Above the threshold,
        // differences under about 0.16 degrees count as 0, and RotateTowards then returns its
        // target.
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = QuaternionAngle(from, to);
        if (angle <= maxDegrees || angle == 0f)
        {
            return to;
        }

        // Turns the step into a fraction of the whole arc: 30 degrees out of 90 is a third.
        return Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>
    /// One critically damped step toward <paramref name="target"/> that never overshoots it.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates exp(-x) without calling it; at x = 1 it gives 0.3683 against 0.3679.
        var e = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var maxChange = maxSpeed * smoothTime;
        // Limits speed by shortening the distance the spring sees: maxSpeed 10 with smoothTime 0.5
        // caps it at 5, measured to a nearer, temporary target.
        var change = Clamp(current - target, -maxChange, maxChange);
        var adjustedTarget = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * e;
        var result = adjustedTarget + ((change + temp) * e);
        // Both sides agree when the step has reached or passed the real target; the result is then
        // pinned there and the velocity becomes 0.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = deltaTime > 0f ? (result - target) / deltaTime : 0f;
        }

        return result;
    }

    /// <summary>
    /// Each axis is damped separately, so maxSpeed applies per axis and not to the vector's length.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        // Dividing by the squared length means the normal need not be unit length; a near-zero one
        // leaves v unchanged.
        var sq = normal.LengthSquared();
        return sq < 1e-12f ? v : v - (normal * (Vector3.Dot(v, normal) / sq));
    }

    public static Vector3 NormalizeSafe(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        // Comparing squares needs a root only when shortening: (3, 4, 0) with max 2 scales by 0.4
        // to (1.2, 1.6, 0). A zero vector never reaches the division.
        var sq = v.LengthSquared();
        return sq > max * max ? v * (max / MathF.Sqrt(sq)) : v;
    }
}
