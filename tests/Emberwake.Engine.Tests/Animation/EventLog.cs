namespace Emberwake.Engine.Tests.Animation;

/// <summary>Receives clip events the way the game's animation-event relay does.</summary>
internal class EventLog : Component
{
    public List<string> Played { get; } = new();

    public int Plain { get; private set; }

    public void PlayEvent(string eventName) => Played.Add(eventName);

    // A private receiver without a parameter also serves.
    private void Footstep() => Plain++;
}
