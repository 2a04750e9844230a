using Emberwake.Engine;

namespace Emberwake.Game.EndSequence;

/// <summary>The walled arena at the end of a level.</summary>
public class EndSequencePlatform : Behaviour
{
    public Transform? playerStart;

    public Transform? PlayerStart => playerStart;
}
