using Emberwake.Game.Creatures;

namespace Emberwake.Game.Combat;

/// <summary>An enemy soldier. Declared here for the game parameters' template; its behaviour comes with the enemy work.</summary>
public class Enemy : Creature<EnemyGraphics, EnemySkinData, EnemySkin>
{
}
