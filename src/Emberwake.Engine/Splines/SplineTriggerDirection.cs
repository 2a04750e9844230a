namespace Emberwake.Engine.Splines;

/// <summary>Which crossings of a trigger fire it: moving towards percent 1, towards 0, or either way.</summary>
public enum SplineTriggerDirection
{
    Forward,
    Backward,
    Both,
}
