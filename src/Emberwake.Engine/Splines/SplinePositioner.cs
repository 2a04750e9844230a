namespace Emberwake.Engine.Splines;

/// <summary>Holds its object at a set percent of a path, plus its motion offset (a spawn point, a trailing target).</summary>
public sealed class SplinePositioner : SplineTracer
{
}
