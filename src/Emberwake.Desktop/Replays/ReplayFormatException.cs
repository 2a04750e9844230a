namespace Emberwake.Desktop.Replays;

/// <summary>A replay file that cannot be played: truncated, corrupt, from another program or version.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
