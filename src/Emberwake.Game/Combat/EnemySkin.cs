using Emberwake.Game.Creatures;

namespace Emberwake.Game.Combat;

/// <summary>The root of each enemy model template. Declared here; aiming, attacks and the ragdoll come with the enemy work.</summary>
public class EnemySkin : CreatureSkin
{
}
