using Emberwake.Game.Creatures;

namespace Emberwake.Game.Combat;

/// <summary>The graphics component of an enemy; it adds nothing to the creature's.</summary>
public class EnemyGraphics : CreatureGraphics<EnemySkin>
{
}
