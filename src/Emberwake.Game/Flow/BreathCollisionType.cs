namespace Emberwake.Game.Flow;

/// <summary>How the fire breath finds what it hits.</summary>
public enum BreathCollisionType
{
    Particles = 0,
    Raycast = 1,
}
