using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>The root of every creature model template. Declared here; its shape-shift comes with the creature work.</summary>
public abstract class CreatureSkin : Behaviour
{
}
