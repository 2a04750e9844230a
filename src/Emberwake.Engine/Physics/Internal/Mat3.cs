using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>A 3x3 matrix stored as rows; enough for inertia tensors.</summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public Mat3(Vector3 r0, Vector3 r1, Vector3 r2)
    {
        R0 = r0;
        R1 = r1;
        R2 = r2;
    }

    public readonly Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    public static Mat3 FromRotation(Quaternion q)
    {
        // Columns are the rotated basis vectors, so rows are read off them.
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        return new Mat3(new Vector3(x.X, y.X, z.X), new Vector3(x.Y, y.Y, z.Y), new Vector3(x.Z, y.Z, z.Z));
    }

    /// <summary>R * diag(d) * R^T, the world inverse inertia from a local diagonal.</summary>
    public static Mat3 RotateDiagonal(Quaternion q, Vector3 d)
    {
        var r = FromRotation(q);
        Vector3 a = r.R0 * d, b = r.R1 * d, c = r.R2 * d;
        return new Mat3(
            new Vector3(Vector3.Dot(a, r.R0), Vector3.Dot(a, r.R1), Vector3.Dot(a, r.R2)),
            new Vector3(Vector3.Dot(b, r.R0), Vector3.Dot(b, r.R1), Vector3.Dot(b, r.R2)),
            new Vector3(Vector3.Dot(c, r.R0), Vector3.Dot(c, r.R1), Vector3.Dot(c, r.R2)));
    }
}
