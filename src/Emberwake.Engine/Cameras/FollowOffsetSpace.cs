namespace Emberwake.Engine.Cameras;

/// <summary>The axes a virtual camera's follow offset is measured along.</summary>
public enum FollowOffsetSpace
{
    /// <summary>The follow target's own axes: the camera turns with the target.</summary>
    Target = 0,

    /// <summary>The target's heading only (its turn about world up), so the camera ignores pitch and roll.</summary>
    TargetHeading = 1,

    /// <summary>World axes: the camera keeps its direction whatever the target does.</summary>
    World = 2,
}
