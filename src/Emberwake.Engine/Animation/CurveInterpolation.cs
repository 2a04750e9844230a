namespace Emberwake.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight blend between neighbouring keys (spherical for rotations).</summary>
    Linear = 0,

    /// <summary>Smooth through the keys: Hermite with Catmull-Rom tangents for vectors, eased slerp for rotations.</summary>
    Smooth = 1,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant = 2,
}
