using Emberwake.Engine;

namespace Emberwake.Game.EndSequence;

/// <summary>The walled arena at the end of a level. Declared for the level and its loading; its behaviour comes with the arena work.</summary>
public class EndSequencePlatform : Behaviour
{
}
