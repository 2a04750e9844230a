using Emberwake.Game.Flow;

namespace Emberwake.Game.Players;

/// <summary>The player's dragon as a whole. Declared for the game manager; its behaviour comes with the player's own work.</summary>
public class Player : GameListener
{
}
