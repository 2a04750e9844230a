using System.Numerics;

namespace Emberwake.Engine.Splines;

/// <summary>A control point of a spline: where the curve passes and which way is up there.</summary>
public struct SplinePoint
{
    public Vector3 Position;
    public Vector3 Up;

    public SplinePoint(Vector3 position) : this(position, Vector3.UnitY) { }

    public SplinePoint(Vector3 position, Vector3 up)
    {
        Position = position;
        Up = up;
    }
}
