namespace Emberwake.Engine.Splines;

/// <summary>
/// A named point of a spline (a percent) that reports every user crossing it in its direction.
/// A move from a to b crosses position p when a &lt; p &lt;= b (forward) or b &lt;= p &lt; a (backward),
/// so a user that stops exactly on the trigger fires it once, and a move that starts on it does not.
/// </summary>
[Serializable]
public sealed class SplineTrigger
{
    public SplineTrigger() { }

    public SplineTrigger(string name, double position, SplineTriggerDirection direction = SplineTriggerDirection.Both)
    {
        Name = name;
        Position = position;
        Direction = direction;
    }

    public string Name { get; set; } = "Trigger";

    /// <summary>Where the trigger sits, as a percent (0..1) of the spline's length.</summary>
    public double Position { get; set; }

    public SplineTriggerDirection Direction { get; set; } = SplineTriggerDirection.Both;

    public bool Enabled { get; set; } = true;

    /// <summary>Raised with the user that crossed the trigger.</summary>
    public BindableEvent<SplineUser> OnCross { get; } = new();

    /// <summary>Fires <see cref="OnCross"/> when the move from <paramref name="from"/> to <paramref name="to"/> crosses this trigger.</summary>
    public bool Check(double from, double to, SplineUser user)
    {
        if (!Enabled || !Crosses(from, to)) return false;
        OnCross.Invoke(user);
        return true;
    }

    public bool Crosses(double from, double to)
    {
        if (to > from) return Direction != SplineTriggerDirection.Backward && from < Position && Position <= to;
        if (to < from) return Direction != SplineTriggerDirection.Forward && to <= Position && Position < from;
        return false;
    }
}
