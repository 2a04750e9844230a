namespace Emberwake.Content.Autopilot;

/// <summary>How one level went: its number (0-based), won or lost, the play time in seconds and the score.</summary>
public readonly record struct LevelResult(int Level, bool Won, float Duration, int Score)
{
    public override string ToString() => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"level {Level + 1}: {(Won ? "win" : "lose")} in {Duration:0.0} s, score {Score}");
}
