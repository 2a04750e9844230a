using System.Numerics;

namespace Emberwake.Engine.Splines;

/// <summary>The frame of a spline at one percent: position and an orthonormal forward, up, right.</summary>
public struct SplineSample
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public Vector3 Right;
    public double Percent;

    /// <summary>The rotation whose +z is <see cref="Forward"/> and +y is <see cref="Up"/>.</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            // Columns right, up, forward form a rotation matrix (row-vector convention: rows are the axes).
            var m = new Matrix4x4(
                Right.X, Right.Y, Right.Z, 0f,
                Up.X, Up.Y, Up.Z, 0f,
                Forward.X, Forward.Y, Forward.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }

    /// <summary>The position moved by a motion offset: x along <see cref="Right"/>, y along <see cref="Up"/>.</summary>
    public readonly Vector3 OffsetPosition(Vector2 offset) => Position + Right * offset.X + Up * offset.Y;
}
