namespace Emberwake.Engine.Splines;

/// <summary>Which way along a spline a user moves: towards percent 1 or towards 0.</summary>
public enum SplineDirection
{
    Forward,
    Backward,
}
