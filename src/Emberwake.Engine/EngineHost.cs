namespace Emberwake.Engine;

/// <summary>Owns one world and steps it one frame at a time.</summary>
public sealed class EngineHost
{
    public static EngineHost? Current { get; private set; }

    public EngineHost()
    {
        Current = this;
    }

    public void Tick(float dt)
    {
        Current = this;
    }
}
