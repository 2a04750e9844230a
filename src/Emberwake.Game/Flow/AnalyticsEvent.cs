namespace Emberwake.Game.Flow;

/// <summary>One event the publisher SDK accepted: a progression (status, name, score) or a design event (name, value).</summary>
public readonly record struct AnalyticsEvent(string Kind, ProgressionStatus Status, string Name, float Value);
