namespace Emberwake.Engine.Splines;

/// <summary>A named set of triggers on one spline (a level's progression markers, for instance).</summary>
[Serializable]
public sealed class SplineTriggerGroup
{
    public SplineTriggerGroup() { }

    public SplineTriggerGroup(string name) => Name = name;

    public string Name { get; set; } = "Triggers";

    public bool Enabled { get; set; } = true;

    public List<SplineTrigger> Triggers { get; } = new();

    public SplineTrigger AddTrigger(string name, double position, SplineTriggerDirection direction = SplineTriggerDirection.Both)
    {
        var trigger = new SplineTrigger(name, position, direction);
        Triggers.Add(trigger);
        return trigger;
    }

    /// <summary>The first trigger with this name, or null.</summary>
    public SplineTrigger? FindTrigger(string name)
    {
        foreach (var trigger in Triggers)
            if (trigger.Name == name) return trigger;
        return null;
    }

    /// <summary>Fires every trigger of the group that the move crosses, in list order.</summary>
    public void Check(double from, double to, SplineUser user)
    {
        if (!Enabled) return;
        for (var i = 0; i < Triggers.Count; i++) Triggers[i].Check(from, to, user);
    }
}
