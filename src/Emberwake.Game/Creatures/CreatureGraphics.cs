using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>Holds the skin instance under a creature. Declared here; skin swapping comes with the creature work.</summary>
public abstract class CreatureGraphics<TSkin> : Behaviour where TSkin : CreatureSkin
{
}
