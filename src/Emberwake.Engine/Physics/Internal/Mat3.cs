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

    public static Mat3 FromColumns(Vector3 c0, Vector3 c1, Vector3 c2) =>
        new(new Vector3(c0.X, c1.X, c2.X), new Vector3(c0.Y, c1.Y, c2.Y), new Vector3(c0.Z, c1.Z, c2.Z));

    /// <summary>The inverse, or zero when the matrix is singular.</summary>
    public readonly Mat3 Inverse()
    {
        // Rows of the inverse are cross products of the columns, scaled by the determinant.
        var c0 = new Vector3(R0.X, R1.X, R2.X);
        var c1 = new Vector3(R0.Y, R1.Y, R2.Y);
        var c2 = new Vector3(R0.Z, R1.Z, R2.Z);
        var r0 = Vector3.Cross(c1, c2);
        float det = Vector3.Dot(c0, r0);
        if (MathF.Abs(det) < 1e-12f) return default;
        float inv = 1f / det;
        return new Mat3(r0 * inv, Vector3.Cross(c2, c0) * inv, Vector3.Cross(c0, c1) * inv);
    }
}
