using Emberwake.Engine;

namespace Emberwake.Game.Creatures;

/// <summary>A creature at its root: graphics, skin data and skin. Declared here; its behaviour comes with the creature work.</summary>
public abstract class Creature<TGraphics, TSkinData, TSkin> : Behaviour
    where TGraphics : CreatureGraphics<TSkin>
    where TSkinData : CreatureSkinData<TSkin>
    where TSkin : CreatureSkin
{
}
