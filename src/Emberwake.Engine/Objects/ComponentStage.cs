namespace Emberwake.Engine;

/// <summary>Where a component is in its lifecycle.</summary>
public enum ComponentStage
{
    /// <summary>Added to an object that has not yet been active in a live scene.</summary>
    Dormant,
    Created,
    Enabled,
    Started,
    Disabled,
    Destroyed,
}
