namespace Emberwake.Game.Creatures;

/// <summary>The root of each dragon model template. Declared here; its mouth point and aim come with the dragon work.</summary>
public class DragonSkin : CreatureSkin
{
}
